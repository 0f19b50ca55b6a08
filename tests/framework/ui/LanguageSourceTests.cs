/*
 * Checks LanguageSource against bad tables written inline and against the authored tables in the
 * repository's languages folder. The constructor hands the shipped setting's languages to
 * LanguageTables, whose static list decides which columns are accepted, and Dispose resets that
 * list after each test. The setting and the tables are both located through RepoRoot.
 */
using Korvo.Language;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The authored tables: what the build tool refuses, and that the shipped database is complete.</summary>
public sealed class LanguageSourceTests : IDisposable
{
    // As the build tool does: the allow-list is the languages the shipped setting offers.
    public LanguageSourceTests()
    {
        var setting = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "content/Korvo/Database/LanguageManagerSetting.json")))!;
        LanguageTables.Offer(setting["languages"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray());
    }

    public void Dispose() => LanguageTables.ResetForTests();

    [Theory]
    [InlineData("key\ten\tvi\n\tPlay\tChơi", "ui.tsv:2: empty key")]
    [InlineData("key\ten\tvi\nplay\tPlay\tChơi\nplay\tAgain\tLại", "ui.tsv:3: duplicate key 'play' (first on line 2)")]
    [InlineData("key\ten\tfr\nplay\tPlay\tJouer", "ui.tsv:1: column 'fr' is not a language on the allow-list (en, vi)")]
    [InlineData("key\ten\tvi\ncoins\t+{0} coins\t+{1} xu", "ui.tsv:2: key 'coins': placeholders of 'vi' ({1}) differ from 'en' ({0})")]
    [InlineData("key\ten\tvi\ncoins\t+{0} coins", "ui.tsv:2: key 'coins' has 2 cells, the header 3")]
    [InlineData("key\ten\tvi\nshop\tShop\t", "ui.tsv:2: key 'shop' has no text in 'vi'")]
    [InlineData("key\ten\tvi\nshop\t\tCửa hàng", "ui.tsv:2: key 'shop' has no text in 'en'")]
    public void A_bad_table_is_refused_naming_file_line_and_key(string text, string expected)
    {
        var errors = new List<string>();
        // A refused table comes back as null and its reasons are added to the list passed in; the
        // check allows further errors beside the expected one.
        var table = LanguageSource.Parse("ui", "ui.tsv", text.Split('\n'), errors);
        Assert.Null(table);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void Every_authored_text_has_both_languages_and_the_placeholders_agree()
    {
        var errors = new List<string>();
        var folder = Path.Combine(RepoRoot(), "languages");
        var tables = LanguageSource.ReadFolder(folder, errors);
        Assert.Empty(errors);
        // A row is the key followed by one cell per language, hence exactly three cells with the
        // last two filled.
        foreach (var t in tables.Where(t => LanguageTables.TextTables.Values.Contains(t.Table)))
            foreach (var row in t.Rows)
                Assert.True(row.Skip(1).All(c => !string.IsNullOrEmpty(c)) && row.Length == 3, $"{t.Table}: key '{row[0]}' lacks a language");
        // The third cell of a hint row is itself a key of the ui table, so a renamed ui key would
        // break the hint.
        var hintKeys = tables.Single(t => t.Table == LanguageTables.HintTable).Rows.Select(r => r[2]);
        var ui = tables.Single(t => t.Table == "ui").Rows.Select(r => r[0]).ToHashSet();
        Assert.All(hintKeys, k => Assert.Contains(k, ui));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, and
    /// throws once the drive root is passed.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Shooter.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }
}
