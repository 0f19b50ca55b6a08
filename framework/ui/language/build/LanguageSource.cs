using System.Text.RegularExpressions;

namespace Korvo.Language;

/// <summary>
/// One authored table of the language database: a tab-separated text file named after its table
/// ("ui.tsv"), a header line ("key", then language codes; the hint table: "group", "tag", "key_description"),
/// then one row a line. Blank lines and lines starting with '#' are skipped; "\n" in a cell is a line break.
/// Reading collects every problem, each naming the file, the line and the key: an empty or duplicate key, a
/// column off the allow-list, a row with the wrong number of cells, a text table's key without a text in one
/// of its languages, and texts whose "{n}" placeholders differ between languages.
/// </summary>
public sealed class LanguageSource
{
    /// <summary>
    /// Captures only the number, so a format or alignment does not count as a difference: "{0}",
    /// "{0:N2}" and "{0,5}" all give 0.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.CultureInvariant);
    public static readonly IReadOnlyList<string> HintColumns = new[] { "group", "tag", "key_description" };

    private LanguageSource(string table, IReadOnlyList<string> columns, IReadOnlyList<string?[]> rows)
    {
        Table = table;
        Columns = columns;
        Rows = rows;
    }

    public string Table { get; }
    public IReadOnlyList<string> Columns { get; }
    public IReadOnlyList<string?[]> Rows { get; }

    /// <summary>Reads every table file of a folder; the errors of all files together, or the tables.</summary>
    public static IReadOnlyList<LanguageSource> ReadFolder(string folder, List<string> errors)
    {
        var result = new List<LanguageSource>();
        // The result follows this order: text tables, picture tables, then the hint table.
        var expected = LanguageTables.KeyedTables.Append(LanguageTables.HintTable).ToList();
        foreach (var table in expected)
        {
            string file = Path.Combine(folder, table + ".tsv");
            if (!File.Exists(file)) { errors.Add($"{file}: the table '{table}' has no file"); continue; }
            var source = Parse(table, file, File.ReadAllLines(file), errors);
            if (source != null) result.Add(source);
        }
        // The loop above only asks for names it knows, so a misspelt file such as "uii.tsv" would
        // go unnoticed without this second pass.
        foreach (var file in Directory.EnumerateFiles(folder, "*.tsv"))
            if (!expected.Contains(Path.GetFileNameWithoutExtension(file)))
                errors.Add($"{file}: no table of the language database is called '{Path.GetFileNameWithoutExtension(file)}'");
        return result;
    }

    public static LanguageSource? Parse(string table, string file, IReadOnlyList<string> lines, List<string> errors)
    {
        int before = errors.Count;
        bool hint = table == LanguageTables.HintTable;
        int headerAt = NextLine(lines, 0);
        if (headerAt < 0) { errors.Add($"{file}: no header line"); return null; }
        var header = lines[headerAt].Split('\t').Select(c => c.Trim()).ToArray();
        if (hint)
        {
            if (!header.SequenceEqual(HintColumns)) errors.Add($"{file}:{headerAt + 1}: the header must be {string.Join(", ", HintColumns)}");
        }
        else
        {
            if (header.Length < 2 || header[0] != "key") errors.Add($"{file}:{headerAt + 1}: the header must start with 'key' and name at least one language");
            foreach (var col in header.Skip(1))
                if (!LanguageTables.IsKnownLanguage(col)) errors.Add($"{file}:{headerAt + 1}: column '{col}' is not a language on the allow-list ({string.Join(", ", LanguageTables.Languages)})");
            foreach (var dup in header.GroupBy(c => c).Where(g => g.Count() > 1)) errors.Add($"{file}:{headerAt + 1}: column '{dup.Key}' appears twice");
        }
        var rows = new List<string?[]>();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = NextLine(lines, headerAt + 1); i >= 0; i = NextLine(lines, i + 1))
        {
            var cells = lines[i].Split('\t');
            string key = cells[0].Trim();
            string where = $"{file}:{i + 1}";
            if (cells.Length != header.Length) { errors.Add($"{where}: key '{key}' has {cells.Length} cells, the header {header.Length}"); continue; }
            var row = cells.Select(c => (string?)Unescape(c)).ToArray();
            row[0] = key;
            if (hint)
            {
                if (string.IsNullOrEmpty(row[0])) errors.Add($"{where}: a hint without a group");
                if (string.IsNullOrEmpty(row[2])) errors.Add($"{where}: a hint without a key_description");
                if (string.IsNullOrEmpty(row[1])) row[1] = null;
                rows.Add(row);
                continue;
            }
            if (key.Length == 0) { errors.Add($"{where}: empty key"); continue; }
            if (keys.TryGetValue(key, out int first)) { errors.Add($"{where}: duplicate key '{key}' (first on line {first})"); continue; }
            keys[key] = i + 1;
            if (!table.EndsWith("_ui", StringComparison.Ordinal))
            {
                var sets = row.Skip(1).Select(Placeholders).ToList();
                for (int c = 1; c < sets.Count; c++)
                    if (!sets[c].SetEquals(sets[0]))
                        errors.Add($"{where}: key '{key}': placeholders of '{header[c + 1]}' ({Show(sets[c])}) differ from '{header[1]}' ({Show(sets[0])})");
            }
            // A text table row must say something in every language: a missing text would leave a label in
            // the other language on a screen that switched (picture tables may leave a language without a picture).
            for (int c = 1; c < row.Length; c++)
                if (row[c]!.Length == 0)
                {
                    if (!table.EndsWith("_ui", StringComparison.Ordinal)) errors.Add($"{where}: key '{key}' has no text in '{header[c]}'");
                    row[c] = null;
                }
            rows.Add(row);
        }
        return errors.Count == before ? new LanguageSource(table, header, rows) : null;
    }

    /// <summary>
    /// Index of the first line at or after the given one that is neither blank nor a comment, or -1
    /// at the end, which stops the row loop.
    /// </summary>
    private static int NextLine(IReadOnlyList<string> lines, int from)
    {
        for (int i = from; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Trim().Length == 0 || l.TrimStart().StartsWith('#')) continue;
            return i;
        }
        return -1;
    }

    private static string Unescape(string cell) => cell.Replace("\\n", "\n").Replace("\\t", "\t");

    /// <summary>
    /// A set ignores order and repetition, so a translation may move a placeholder or use it twice.
    /// </summary>
    private static HashSet<int> Placeholders(string? text) =>
        text == null ? new HashSet<int>() : Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

    /// <summary>
    /// Sorted, so the same set reads the same in each message.
    /// </summary>
    private static string Show(HashSet<int> set) => set.Count == 0 ? "none" : string.Join(", ", set.Order().Select(n => "{" + n + "}"));
}
