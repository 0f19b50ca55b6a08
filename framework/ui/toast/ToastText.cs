using Engine;
using Korvo.Language;

namespace Korvo.ToastSystem;

/// <summary>Texts of localized notices, for a game's own toasts as for the hosts' Show_L.</summary>
public static class ToastText
{
    /// <summary>The text of a key; a key the language lacks gives the key itself, logged, never an empty notice.</summary>
    public static string Localized(string key, LanguageGroup group)
    {
        var text = LanguageManager.GetText(group, key);
        if (!string.IsNullOrEmpty(text)) return text;
        Log.Warning($"Toast text missing: group {group}, key '{key}'");
        return key;
    }
}
