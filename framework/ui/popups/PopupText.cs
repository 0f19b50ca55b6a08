using System.Globalization;
using Engine;
using Korvo.Language;

namespace Korvo.PopupSystem;

/// <summary>
/// A text a popup shows: either words as the caller gives them, or a key of the language database with its
/// format parameters, read again whenever the language changes so that an open popup relabels at once.
/// A string converts to the first kind, so callers that build their own words keep working.
/// </summary>
public readonly record struct PopupText(string? Words, string? Key, LanguageGroup Group, object?[]? Parameters)
{
    public static implicit operator PopupText(string? words) => new(words, null, LanguageGroup.UI, null);

    /// <summary>The UI text of <paramref name="key"/>, formatted with <paramref name="parameters"/>.</summary>
    public static PopupText Of(string key, params object?[]? parameters) => Of(LanguageGroup.UI, key, parameters);

    public static PopupText Of(LanguageGroup group, string key, params object?[]? parameters) =>
        new(null, key, group, parameters is { Length: > 0 } ? parameters : null);

    public bool IsKeyed => Key != null;

    /// <summary>
    /// The words in the current language. A key the database lacks, or a text that does not fit its parameters,
    /// shows the key (logged), so the popup never shows an empty label where a text was meant.
    /// </summary>
    public string Resolve()
    {
        if (Key == null) return Words ?? "";
        var text = LanguageManager.GetText(Group, Key);
        if (text == null)
        {
            if (LanguageManager.Installed) LanguageManager.ReportMissingKey(Group, Key);
            return Key;
        }
        if (Parameters == null) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, Parameters); }
        catch (FormatException e)
        {
            Log.Error($"Language text {Group}/{Key} does not fit its {Parameters.Length} parameter(s): {e.Message}");
            return Key;
        }
    }

    /// <summary>Whether the popup shows this at all: a key always does, words when they are not empty.</summary>
    public bool IsEmpty => Key == null && string.IsNullOrEmpty(Words);
}
