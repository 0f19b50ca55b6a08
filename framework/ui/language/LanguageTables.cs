namespace Korvo.Language;

/// <summary>
/// The tables of the language database and the language columns allowed in them. The allow-list is the one
/// place that says which codes exist: the build tool refuses other columns, and a code from a flag or a
/// stored preference outside it falls back to the default.
/// </summary>
public static class LanguageTables
{
    public static IReadOnlyList<string> Languages { get; private set; } = new[] { "en", "vi" };

    /// <summary>
    /// The codes the game offers (its host calls this before anything reads a text). Each is a short lower-case
    /// code of letters, digits and '-' (it names a column of the database); a bad one is refused, named.
    /// </summary>
    public static void Offer(IReadOnlyList<string> codes)
    {
        if (codes.Count == 0) throw new ArgumentException("a game offers at least one language", nameof(codes));
        foreach (var c in codes)
            if (c.Length is 0 or > 16 || !c.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
                throw new ArgumentException($"language code '{c}' is not lower-case letters, digits and '-'", nameof(codes));
        Languages = codes.Distinct(StringComparer.Ordinal).ToArray();
    }

    public static readonly IReadOnlyDictionary<LanguageGroup, string> TextTables = new Dictionary<LanguageGroup, string>
    {
        [LanguageGroup.UI] = "ui",
        [LanguageGroup.Name] = "name",
        [LanguageGroup.Description] = "description",
        [LanguageGroup.Conversation] = "conversation",
        [LanguageGroup.Language] = "language",
    };

    public static readonly IReadOnlyDictionary<LanguageGroupImage, string> ImageTables = new Dictionary<LanguageGroupImage, string>
    {
        [LanguageGroupImage.SpriteUI] = "sprite_ui",
        [LanguageGroupImage.TextureUI] = "texture_ui",
    };

    /// <summary>The hint table of the scene curtain: rows of group, tag and the key of a UI text.</summary>
    public const string HintTable = "scene_transition_hint";

    /// <summary>Every keyed table (text tables, then picture tables), in load order.</summary>
    public static IEnumerable<string> KeyedTables => TextTables.Values.Concat(ImageTables.Values);

    public static bool IsKnownLanguage(string? code) => code != null && Languages.Contains(code, StringComparer.Ordinal);

    /// <summary>A code as an SQL identifier: in double quotes, any double quote inside doubled.</summary>
    public static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";
}
