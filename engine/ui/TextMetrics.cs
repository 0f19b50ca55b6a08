using System.Numerics;

namespace Engine;

/// <summary>
/// Measures text for layout. The window host installs the real font's measure; headless runs use an
/// estimate of 0.55 em per character so layout code still gets sensible numbers.
/// </summary>
public static class TextMetrics
{
    public static Func<string, float, bool, Vector2>? Measurer { get; set; }

    public static Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        if (Measurer != null) return Measurer(text, fontSize, bold);
        int longest = 0, lines = 1, run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.NonSpacingMark) continue;
            longest = Math.Max(longest, ++run);
        }
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize);
    }
}
