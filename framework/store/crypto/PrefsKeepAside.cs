using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>Keeps an unreadable stored-preference value under a side key before a default replaces it.</summary>
internal static class PrefsKeepAside
{
    public static string Keep(string key, string text)
    {
        string side = $"{key}.broken-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        for (int n = 1; Prefs.HasKey(side); n++) side = $"{key}.broken-{DateTime.Now:yyyyMMdd-HHmmss-fff}.{n}";
        Prefs.SetString(side, text);
        Log.Error($"Stored preference '{key}' could not be read; its value was kept as '{side}' and a default replaces it");
        return side;
    }
}
