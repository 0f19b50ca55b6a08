using Engine;
using Korvo.Language;

namespace Clicker;

/// <summary>The language the player chose, kept in the preferences; the button switches between the offered ones.</summary>
public static class ClickerLanguage
{
    public const string PreferenceKey = "clicker_language";

    public static string? Stored() => Prefs.HasKey(PreferenceKey) ? Prefs.GetString(PreferenceKey) : null;

    /// <summary>The next offered language after the current one; shown at once and stored.</summary>
    public static void Next()
    {
        var codes = LanguageTables.Languages;
        int at = Math.Max(0, codes.ToList().IndexOf(LanguageManager.CurrentLanguage));
        string next = codes[(at + 1) % codes.Count];
        LanguageManager.ChangeLanguage(next);
        Prefs.SetString(PreferenceKey, next);
        Prefs.Save();
        Log.Info("Clicker: language " + next);
    }
}
