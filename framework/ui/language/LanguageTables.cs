namespace Korvo.Language;

/// <summary>
/// The tables of the language database and the language columns allowed in them. The allow-list is the one
/// place that says which codes exist (a game's setting lists them): the build tool refuses other columns, and a
/// code from a flag or a stored preference outside it falls back to the default.
/// </summary>
public static class LanguageTables
{
    private static IReadOnlyList<string>? offered;
    private static readonly string[] Fallback = { "en" };

    /// <summary>
    /// The codes offered, the first the fallback: those the game's host offered (<see cref="Offer"/>), else the
    /// language setting's "languages" (the game's content), else English alone.
    /// </summary>
    public static IReadOnlyList<string> Languages => offered ?? FromSetting() ?? Fallback;

    /// <summary>
    /// The codes the game offers (its host or a tool calls this before anything reads a text). Each is a short
    /// lower-case code of letters, digits and '-' (it names a column of the database); a bad one is refused, named.
    /// </summary>
    public static void Offer(IReadOnlyList<string> codes)
    {
        if (codes.Count == 0) throw new ArgumentException("a game offers at least one language", nameof(codes));
        foreach (var c in codes)
            if (!IsWellFormedCode(c)) throw new ArgumentException($"language code '{c}' is not lower-case letters, digits and '-'", nameof(codes));
        offered = codes.Distinct(StringComparer.Ordinal).ToArray();
    }

    public static bool IsWellFormedCode(string? c) =>
        c is { Length: > 0 and <= 16 } && c.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    private static IReadOnlyList<string>? FromSetting()
    {
        if (!Engine.Runtime.HasCurrent) return null;
        var codes = Korvo.DBManagerSystem.IDBSetting<LanguageManagerSetting>.Instance?.languages;
        if (codes == null || codes.Length == 0) return null;
        var good = codes.Where(IsWellFormedCode).Distinct(StringComparer.Ordinal).ToArray();
        return good.Length == 0 ? null : good;
    }

    internal static void ResetForTests() => offered = null;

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
