using Engine;
using Game.Records;
using Korvo.Language;
using Korvo.ToastSystem;

namespace Game.Screens;

/// <summary>
/// Short notices of the game screens ("Buy gun success!") and of the records, through the framework's
/// stacked toasts, always in the current language. Each notice is also a log line "Toast: " + its text
/// (the records' notices: their key), so a headless run shows it.
/// </summary>
public sealed class GameToast : RecordsToast.IHost
{
    /// <summary>Shows the UI text of <paramref name="key"/>, formatted with <paramref name="args"/> (a missing key shows the key, logged).</summary>
    public static void ShowKey(string key, params object?[] args)
    {
        string text = LanguageManager.GetTextUI(key, args);
        Log.Info("Toast: " + text);
        ToastMultiple.Show(text);
    }

    /// <summary>
    /// The records' notices are language keys of the UI table: shown in the current language (a missing key shows
    /// the key and is logged by the toast); the log line keeps the key, so headless runs read the same in any language.
    /// </summary>
    void RecordsToast.IHost.Show(string languageKey)
    {
        Log.Info("Toast: " + languageKey);
        ToastMultiple.Show_L(languageKey, LanguageGroup.UI);
    }

    /// <summary>Makes the records show their notices here (the game scene does it once per run).</summary>
    public static void InstallForRecords() => RecordsToast.Install(new GameToast());
}
