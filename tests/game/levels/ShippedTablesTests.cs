/*
 * Checks the shipped content rather than any logic: the rows of the level and gun tables, and the
 * layouts and icons those rows name. Each test starts a headless host before it touches the static
 * tables, then follows the names in the rows to the files themselves. Adding or removing a level
 * means changing the expected ids and the count of 50 here.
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
        // Ids are text and are compared as a sequence, so a row in the wrong place fails just as a
        // missing one does.
        var ids = LevelTable.Rows!.Select(r => r.Id).ToList();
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
            // Loads each layout through the reader the game data relies on, so any rule it
            // enforces applies to the shipped levels too.
            var read = LevelFileReader.Load(row.levelInfo);
            Assert.True(read.Ok, $"{row}: {string.Join("\n", read.Errors)}");
            Assert.False(string.IsNullOrWhiteSpace(read.Layout!.Idea), $"{row} has no idea written down");
            Assert.DoesNotContain("placeholder", row.levelInfo, StringComparison.OrdinalIgnoreCase);
            layouts.Add(row.levelInfo);
        }
        Assert.Equal(50, layouts.Count);
        // No stand-in shared by several rows: each level plays a layout of its own.
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void The_gun_table_has_the_starting_bazooka_the_reward_and_two_more_each_with_a_readable_icon()
    {
        _ = TestHost.Headless("levels-tests");
        Assert.Equal("templates/weapons/BazookaNormal", GunTable.GetRowById("gun 1")!.WeaponTemplate);
        Assert.Equal("templates/weapons/BazookaGolden", GunTable.GetRowById("0")!.WeaponTemplate);
        var templates = GunTable.Rows!.Select(r => r.WeaponTemplate).ToList();
        Assert.Contains("templates/weapons/GrenadeNormal", templates);
        Assert.Contains("templates/weapons/ShotGunNormal", templates);
        // Capture starts after the tables have been read, so the empty log demanded at the end
        // covers the icon loading alone, at any log level.
        using var log = Log.Capture();
        foreach (var row in GunTable.Rows!)
        {
            var icon = GunIcon.Load(row.Icon);
            Assert.NotNull(icon);
            Assert.NotEmpty(icon!.Parts);
        }
        Assert.Empty(log.Entries);
    }
}
