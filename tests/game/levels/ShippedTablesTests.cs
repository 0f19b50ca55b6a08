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
        var expected = Enumerable.Range(1, 40).Concat(Enumerable.Range(1001, 10)).Select(n => n.ToString()).ToList();
        Assert.Equal(expected, ids);
        Assert.All(LevelTable.Rows!, r => Assert.True(r.Money > 0, $"{r} pays nothing"));
    }

    [Fact]
    public void Every_layout_the_level_table_names_reads_without_errors_and_each_authored_one_is_named_once()
    {
        _ = TestHost.Headless("levels-tests");
        var authored = new List<string>();
        foreach (var row in LevelTable.Rows!)
        {
            var read = LevelFileReader.Load(row.levelInfo);
            Assert.True(read.Ok, $"{row}: {string.Join("\n", read.Errors)}");
            int n = int.Parse(row.Id);
            if (n <= 10) Assert.False(read.Layout!.Placeholder, $"{row} is not authored");
            if (!read.Layout!.Placeholder) authored.Add(row.levelInfo);
        }
        Assert.True(authored.Count >= 44, $"only {authored.Count} rows have an authored layout");
        Assert.Equal(authored.Count, authored.Distinct().Count());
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
