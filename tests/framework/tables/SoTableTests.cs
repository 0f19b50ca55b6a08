/*
 * Covers loading, lookup and patching of static tables with one key (FruitTable) and with two
 * (ShelfTable). Each test creates a TableHost holding the JSON, and the first access to the table
 * reads it. Table state is static, so the tests depend on every new host starting with unread
 * tables. A table keeps its rows as a list in file order plus an index made on demand, and a patch
 * has to change both. Absent rows and bad records come back as null or false, with problems going
 * to the log.
 */
using Engine;
using Xunit;

namespace Framework.Tests.Tables;

public class SoTableOneIdTests
{
    /// <summary>
    /// Positions matter to the tests below: pear is at index 1, and an added row lands at index 3.
    /// </summary>
    private const string Fruits = """{"listRow":[{"id":"apple","price":3},{"id":"pear","price":5},{"id":"plum","price":2}]}""";

    [Fact]
    public void Rows_before_any_lookup_are_the_stored_list_and_no_index_is_built()
    {
        using var t = new TableHost(("Tables/Fruit", Fruits));
        var rows = FruitTable.Rows!;
        Assert.Equal(new[] { "apple", "pear", "plum" }, rows.Select(r => r.id));
        Assert.Same(rows, FruitTable.Instance!.listRow);
        // Must be checked before any lookup, because a lookup is what fills the index. Reading
        // Rows alone hands out the stored list itself, not a copy.
        Assert.Null(FruitTable.Instance!.m_dictRow);
    }

    [Theory]
    [InlineData("pear", 5)]
    [InlineData("plum", 2)]
    [InlineData("kiwi", null)]
    [InlineData("Apple", null)]
    public void GetRowById_finds_by_exact_id_and_is_silent_when_absent(string id, int? price)
    {
        using var t = new TableHost(("Tables/Fruit", Fruits));
        using var log = Log.Capture();
        // The null-conditional makes this an int?, so an absent row compares equal to the null in
        // the test data.
        Assert.Equal(price, FruitTable.GetRowById(id)?.price);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AddRow_with_an_existing_id_is_refused_with_an_info_line_and_changes_nothing()
    {
        using var t = new TableHost(("Tables/Fruit", Fruits));
        using var log = Log.Capture();
        // The existing row wins: pear keeps price 5 and the list keeps three rows. Here the
        // refusal is logged as Info, while the two-key table logs its counterpart as Error.
        Assert.False(FruitTable.PatchTable_AddRow(new FruitRow { id = "pear", price = 99 }));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Text == "Đã tồn tại row với id này trong table: pear");
        Assert.Equal(5, FruitTable.GetRowById("pear")!.price);
        Assert.Equal(3, FruitTable.Rows!.Count);

        Assert.True(FruitTable.PatchTable_AddRow(new FruitRow { id = "fig", price = 7 }));
        Assert.Equal("fig", FruitTable.Rows![3].id);
        Assert.Equal(7, FruitTable.GetRowById("fig")!.price);
    }

    [Fact]
    public void ReplaceRow_puts_the_new_row_at_the_old_position_and_under_the_given_id()
    {
        using var t = new TableHost(("Tables/Fruit", Fruits));
        // The replacement carries another id on purpose. The row is indexed under the id passed to
        // the call, so afterwards the index key "pear" and the row's own id differ.
        var fresh = new FruitRow { id = "not-consulted", price = 11 };
        Assert.True(FruitTable.PatchTable_ReplaceRow("pear", fresh));
        Assert.Same(fresh, FruitTable.Rows![1]);
        Assert.Same(fresh, FruitTable.GetRowById("pear"));
        Assert.Null(FruitTable.GetRowById("not-consulted"));
        Assert.False(FruitTable.PatchTable_ReplaceRow("kiwi", fresh));
    }

    [Fact]
    public void A_duplicate_id_is_logged_with_table_and_id_and_the_first_row_is_kept()
    {
        using var t = new TableHost(("Tables/Fruit", """{"listRow":[{"id":"a","price":1},{"id":"b","price":2},{"id":"a","price":3},{"id":"c","price":4}]}"""));
        using var log = Log.Capture();
        // The lookup has to come before Rows is read, since building the index is what drops the
        // second "a" from the list. Row c shows that the build goes on past the duplicate.
        Assert.Equal(1, FruitTable.GetRowById("a")!.price);
        Assert.Equal(4, FruitTable.GetRowById("c")!.price);
        Assert.Equal(new[] { "a", "b", "c" }, FruitTable.Rows!.Select(r => r.id));
        // Several accesses but a single error: the duplicate is reported when the index is built,
        // not on each lookup.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("FruitTable", error.Text);
        Assert.Contains("'a'", error.Text);
    }

    [Fact]
    public void A_missing_record_logs_on_every_access_answers_absent_and_is_read_once_it_appears()
    {
        using var t = new TableHost();
        using var log = Log.Capture();
        Assert.Null(FruitTable.Rows);
        Assert.Null(FruitTable.GetRowById("apple"));
        Assert.False(FruitTable.PatchTable_AddRow(new FruitRow { id = "x" }));
        // One line for each of the three accesses above. A failed load is not remembered, which is
        // why the file written next is picked up without a new host.
        Assert.Equal(3, log.Entries.Count(e => e.Text == "Get Instance failed!"));

        t.Write("Tables/Fruit", Fruits);
        Assert.Equal(3, FruitTable.GetRowById("apple")!.price);
    }

    [Fact]
    public void A_record_without_a_list_answers_absent_with_the_init_error()
    {
        // Valid JSON, but with no listRow. The instance loads and its initialisation fails, so the
        // two accesses below give one error each.
        using var t = new TableHost(("Tables/Fruit", "{}"));
        using var log = Log.Capture();
        Assert.Null(FruitTable.Rows);
        Assert.Null(FruitTable.DictRow);
        Assert.Equal(2, log.Entries.Count(e => e.Text == "InitTable failed, table not inited!"));
    }

    /// <summary>
    /// The cases are an unknown field name, a string where a number belongs, and JSON that breaks
    /// off after a trailing comma. For the first two the message must give the path down to the
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{"listRow":[{"id":"a","prise":1}]}""", "listRow[0].prise")]
    [InlineData("""{"listRow":[{"id":"a","price":"1"}]}""", "listRow[0].price")]
    [InlineData("""{"listRow":[{"id":"a","price":1},]""", "")]
    public void A_malformed_record_is_an_error_naming_the_resource_and_the_field(string json, string field)
    {
        using var t = new TableHost(("Tables/Fruit", json));
        using var log = Log.Capture();
        Assert.Null(FruitTable.Rows);
        var error = log.Entries.First(e => e.Level == LogLevel.Error);
        Assert.Contains("Tables/Fruit", error.Text);
        Assert.Contains(field, error.Text);
    }

    [Fact]
    public void InitTable_with_rows_replaces_the_table_for_this_process_only()
    {
        using var t = new TableHost(("Tables/Fruit", Fruits));
        // The rows passed in take over completely and nothing is written back, so apple is gone
        // from the table but still in the file.
        FruitTable.InitTable(new List<FruitRow> { new() { id = "only", price = 1 } });
        Assert.Null(FruitTable.GetRowById("apple"));
        Assert.Equal(1, FruitTable.GetRowById("only")!.price);
        Assert.Contains("apple", File.ReadAllText(Path.Combine(t.ContentDir, "Tables/Fruit.json")));
    }
}

public class SoTableTwoIdTests
{
    /// <summary>
    /// The two shelves are interleaved, so a patch that regroups or reorders rows shows up in the
    /// list.
    /// </summary>
    private const string Shelves = """
        {"listRow":[
          {"shelf":"top","slot":1,"item":"A"},
          {"shelf":"low","slot":1,"item":"X"},
          {"shelf":"top","slot":2,"item":"B"},
          {"shelf":"low","slot":2,"item":"Y"}]}
        """;

    [Fact]
    public void ReplaceDictRowById1_removes_the_old_rows_and_appends_the_new_map_which_becomes_the_inner_map()
    {
        using var t = new TableHost(("Tables/Shelf", Shelves));
        var map = new Dictionary<int, ShelfRow> { [7] = new() { shelf = "top", slot = 7, item = "C" } };
        // A and B leave the list, X and Y keep their order, and C goes to the end. The passed
        // dictionary itself becomes the inner map, so changing it later would alter the index
        // without touching the list.
        Assert.True(ShelfTable.PathTable_ReplaceDictRowById1("top", map));
        Assert.Equal(new[] { "X", "Y", "C" }, ShelfTable.Rows!.Select(r => r.item));
        Assert.Same(map, ShelfTable.DictRow!["top"]);
    }

    [Fact]
    public void Patches_on_an_unknown_first_key_are_refused_with_its_name()
    {
        using var t = new TableHost(("Tables/Shelf", Shelves));
        using var log = Log.Capture();
        Assert.False(ShelfTable.PathTable_ReplaceDictRowById1("attic", new()));
        Assert.False(ShelfTable.PatchTable_ReplaceRow("attic", 1, new ShelfRow()));
        // The first key exists and only the second is unknown. That is refused without a log line,
        // so the total below stays at 2.
        Assert.False(ShelfTable.PatchTable_ReplaceRow("top", 9, new ShelfRow()));
        Assert.Equal(2, log.Entries.Count(e => e.Text == "Id1 not exist: attic"));
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void AddRow_and_ReplaceRow_keep_list_and_index_together()
    {
        using var t = new TableHost(("Tables/Shelf", Shelves));
        using var log = Log.Capture();
        Assert.False(ShelfTable.PatchTable_AddRow(new ShelfRow { shelf = "low", slot = 2, item = "Z" }));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Đã tồn tại row này trong table: low - 2");
        // A first key not seen before is fine for AddRow, unlike for the two replace calls, which
        // need it to exist.
        Assert.True(ShelfTable.PatchTable_AddRow(new ShelfRow { shelf = "mid", slot = 1, item = "M" }));
        var b2 = new ShelfRow { shelf = "top", slot = 2, item = "B2" };
        Assert.True(ShelfTable.PatchTable_ReplaceRow("top", 2, b2));
        // B2 takes the place of B at index 2, and M is appended last.
        Assert.Equal(new[] { "A", "X", "B2", "Y", "M" }, ShelfTable.Rows!.Select(r => r.item));
        Assert.Equal("M", ShelfTable.GetRowById("mid", 1)!.item);
        Assert.Same(b2, ShelfTable.GetRowById("top", 2));
    }

    [Fact]
    public void A_duplicate_pair_is_logged_and_the_first_row_is_kept()
    {
        using var t = new TableHost(("Tables/Shelf", """{"listRow":[{"shelf":"a","slot":1,"item":"first"},{"shelf":"a","slot":1,"item":"second"}]}"""));
        using var log = Log.Capture();
        Assert.Equal("first", ShelfTable.GetRowById("a", 1)!.item);
        // Relies on the lookup above, which built the index and dropped the second row from the
        // list.
        Assert.Single(ShelfTable.Rows!);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("ShelfTable") && e.Text.Contains("'a' - '1'"));
    }
}
