using System.Text;
using Korvo.DBManagerSystem;

namespace Korvo.Language;

/// <summary>
/// Builds the encrypted template of the language database from its authored tables, and dumps a database's
/// contents as text so a rebuilt template can be compared with the shipped one (two encryptions of the
/// same contents differ byte for byte). Every table is written, even an empty one, with a text column per
/// language of the allow-list, so every code the framework knows can be selected.
/// </summary>
public static class LanguageDatabaseBuilder
{
    public static void Build(IReadOnlyList<LanguageSource> sources, string path, string password)
    {
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("The language template password is empty");
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        DatabaseFiles.BuildThenReplace(full, full + ".building", tmp =>
        {
            using var con = new CipherConnection(tmp, password);
            con.ExecuteNonQuery("BEGIN", null);
            foreach (var s in sources)
            {
                var cols = s.Table == LanguageTables.HintTable
                    ? LanguageSource.HintColumns
                    : new[] { "key" }.Concat(LanguageTables.Languages).ToArray();
                string quoted = string.Join(", ", cols.Select(c => LanguageTables.QuoteIdentifier(c) + " TEXT"));
                string pk = s.Table == LanguageTables.HintTable ? "" : ", PRIMARY KEY (key)";
                con.ExecuteNonQuery($"CREATE TABLE {s.Table} ({quoted}{pk})", null);
                string names = string.Join(", ", s.Columns.Select(LanguageTables.QuoteIdentifier));
                string marks = string.Join(", ", s.Columns.Select(_ => "?"));
                foreach (var row in s.Rows)
                    con.ExecuteNonQuery($"INSERT INTO {s.Table} ({names}) VALUES ({marks})", row.Cast<object?>().ToArray());
            }
            con.ExecuteNonQuery("COMMIT", null);
        });
    }

    /// <summary>Every table, its columns and its rows in a stable order, as text.</summary>
    public static string Dump(string path, string password)
    {
        using var con = new CipherConnection(Path.GetFullPath(path), password);
        var sb = new StringBuilder();
        var tables = con.ExecuteTable("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name", null);
        foreach (var t in tables.Rows)
        {
            string name = (string)t[0]!;
            var data = con.ExecuteTable($"SELECT * FROM {LanguageTables.QuoteIdentifier(name)}", null);
            sb.Append("table ").Append(name).Append(": ").AppendJoin(", ", data.Columns).Append('\n');
            var lines = data.Rows.Select(r => string.Join("\t", Enumerable.Range(0, r.Count).Select(i => r[i]?.ToString()?.Replace("\n", "\\n") ?? "NULL"))).Order(StringComparer.Ordinal);
            foreach (var l in lines) sb.Append("  ").Append(l).Append('\n');
        }
        return sb.ToString();
    }
}
