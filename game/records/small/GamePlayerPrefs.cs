/*
 * Pairs of typed getters and setters, each bound to one key, pass through the four generic
 * accessors at the bottom, which reach the current runtime's preference store.
 */
using Engine;

namespace GameConstants;

/// <summary>
/// Plain stored preferences outside the player database (not encrypted, shared by every login). Every
/// setter writes the preferences file at once. A null text is stored as empty text.
/// </summary>
public static class GamePlayerPrefs
{
    /// <summary>
    /// The key texts are what stored values are found by, so changing one makes values saved under
    /// the old text read as absent.
    /// </summary>
    public static string PREF_ONE_SIGNAL_ID = "one_signal_user_id";
    public static string PREF_IS_SAVE_ONE_SIGNAL_ID = "is_save_one_signal_user_id";
    public static string PREF_ADS_CONFIG = "ads_config";
    public const string PREF_MY_LOCALIZE = "my_localize";
    public const string DefaultLocalize = "en";

    public static void SaveOneSignalUserID(string? user_id) => SetString(PREF_ONE_SIGNAL_ID, user_id);
    public static string GetOneSignalUserID() => GetString(PREF_ONE_SIGNAL_ID, "");

    /// <summary>
    /// The flag is kept as an integer: true is stored as 1, false as 0, and an absent key reads as
    /// 0, hence false.
    /// </summary>
    public static bool IsSaveOneSignalID() => GetInt(PREF_IS_SAVE_ONE_SIGNAL_ID, 0) > 0;
    public static void SetIsSaveOneSignalID(bool isSave) => SetInt(PREF_IS_SAVE_ONE_SIGNAL_ID, isSave ? 1 : 0);

    public static void SaveAdsConfig(string? ads_config) => SetString(PREF_ADS_CONFIG, ads_config);
    public static string GetAdsConfig() => GetString(PREF_ADS_CONFIG, "");

    public static void SaveLocalize(string? local) => SetString(PREF_MY_LOCALIZE, local);
    public static string GetLocalize() => GetString(PREF_MY_LOCALIZE, DefaultLocalize);

    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>
    /// The default is returned directly when the key is absent, so GetLocalize gives "en" until a
    /// language is first saved.
    /// </summary>
    public static string GetString(string key, string defaultValue) => Prefs.HasKey(key) ? Prefs.GetString(key, defaultValue) : defaultValue;

    public static void SetString(string key, string? value)
    {
        Prefs.SetString(key, value ?? "");
        Prefs.Save();
    }

    /// <summary>
    /// Looked up on every access rather than cached, so calls follow a change of runtime.
    /// </summary>
    private static PreferenceStore Prefs => Runtime.Current.Prefs;
}
