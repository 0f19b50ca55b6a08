/*
 * Reads the level and gun tables through a headless host and follows what their rows name: level
 * layouts, weapon templates, icons and translated names. Each test starts the host first and only
 * then touches the static tables, whose Rows are null-forgiven on that ground. The level tests
 * check order, pay and layouts; the gun tests check that templates and icons load and that names
 * agree with languages/name.tsv.
 */
using DefaultNamespace;
using Tests.Support;
using Engine;
using Game.Battle.Levels;
using GameDataTable;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>The level and gun tables as shipped in content/GameDataTable, and every layout they name.</summary>
public class ShippedTablesTests
{
    [Fact]
    public void The_level_table_holds_levels_1_to_40_then_the_challenges_1001_to_1010_in_order()
    {
        _ = TestHost.Headless("levels-tests");
        var ids = LevelTable.Rows!.Select(r => r.Id).ToList();
        // The ids are text and are compared in sequence, "1" to "40" and then "1001" to "1010", so
        // a missing, repeated or moved row fails.
        var expected = Enumerable.Range(1, 40).Concat(Enumerable.Range(1001, 10)).Select(n => n.ToString()).ToList();
        Assert.Equal(expected, ids);
        Assert.All(LevelTable.Rows!, r => Assert.True(r.Money > 0, $"{r} pays nothing"));
    }

    [Fact]
    public void Every_row_of_the_level_table_has_its_own_authored_layout_that_reads_without_errors()
    {
        _ = TestHost.Headless("levels-tests");
        var layouts = new List<string>();
        foreach (var row in LevelTable.Rows!)
        {
            var read = LevelFileReader.Load(row.levelInfo);
            Assert.True(read.Ok, $"{row}: {string.Join("\n", read.Errors)}");
            Assert.False(string.IsNullOrWhiteSpace(read.Layout!.Idea), $"{row} has no idea written down");
            Assert.DoesNotContain("placeholder", row.levelInfo, StringComparison.OrdinalIgnoreCase);
            layouts.Add(row.levelInfo);
        }
        // 40 levels and 10 challenges make 50; the comparison below relies on this list holding
        // one entry per row.
        Assert.Equal(50, layouts.Count);
        // No stand-in shared by several rows: each level plays a layout of its own.
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void The_gun_table_starts_with_the_bazooka_holds_the_reward_and_every_row_has_a_weapon_an_icon_and_a_name()
    {
        _ = TestHost.Headless("levels-tests");
        Assert.Equal("templates/weapons/BazookaNormal", GunTable.GetRowById("gun 1")!.WeaponTemplate);
        Assert.Equal("templates/weapons/BazookaGolden", GunTable.GetRowById(GunTable.ChallengeReward)!.WeaponTemplate);
        var rows = GunTable.Rows!;
        Assert.Equal(rows.Count, rows.Select(r => r.Id).Distinct().Count());
        // Capture begins before the loads, so anything logged while a template or icon is read
        // fails the test, even if the load returned an object.
        using var log = Log.Capture();
        foreach (var row in rows)
        {
            Assert.NotNull(Game.Weapons.WeaponTemplates.Load(row.WeaponTemplate));
            var icon = GunIcon.Load(row.Icon);
            Assert.NotNull(icon);
            Assert.NotEmpty(icon!.Parts);
        }
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Every_gun_is_named_in_both_languages_and_its_english_name_is_the_tables()
    {
        _ = TestHost.Headless("levels-tests");
        // Climbs five folders from the test output to reach languages, so the path depends on the
        // build output's depth. Cells are id, English, Vietnamese; a repeated id makes
        // ToDictionary throw.
        var names = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "languages", "name.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToDictionary(c => c[0]);
        foreach (var row in GunTable.Rows!)
        {
            Assert.True(names.TryGetValue(row.Id, out var cells), $"languages/name.tsv has no row for '{row.Id}'");
            Assert.Equal(row.Name, cells![1]);
            Assert.False(string.IsNullOrWhiteSpace(cells[2]), $"'{row.Id}' has no Vietnamese name");
        }
    }
}
