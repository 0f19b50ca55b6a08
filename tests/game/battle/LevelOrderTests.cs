/*
 * Checks how a level number becomes a bullet allowance and a layout, and how a setup text is
 * parsed. Past level forty, Advance moves a position through a shuffled list of layouts and
 * LayoutFor reads the layout there, so each level must be advanced to before it is asked for.
 */
using Tests.Support;
using Engine;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle;

public class LevelOrderTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(40, 3)]
    [InlineData(41, 2)]
    [InlineData(60, 2)]
    [InlineData(61, 1)]
    [InlineData(500, 1)]
    public void A_level_gives_three_two_or_one_bullets_by_its_number(int level, int bullets) =>
        Assert.Equal(bullets, LevelOrder.BulletAllowance(level));

    [Fact]
    public void After_level_forty_the_layouts_come_from_positions_one_on_and_are_reshuffled_when_used_up()
    {
        var host = TestHost.Headless("level-order", seed: 3);
        var order = new LevelOrder();
        Assert.Equal(Enumerable.Range(10, 31), order.ListLevel.OrderBy(n => n));
        Assert.Equal(7, order.LayoutFor(7));

        // Winning 40 moves on to 41, which plays the layout at position 1.
        order.Advance(41);
        Assert.Equal(1, order.CoutLevelRandom);
        Assert.Equal(order.ListLevel[1], order.LayoutFor(41));

        var seen = new List<int> { order.LayoutFor(41) };
        // The list holds 31 layouts, 10 to 40. The loop takes positions 2 to 30 at levels 42 to
        // 70, which with position 1 makes thirty layouts.
        for (int level = 42; order.CoutLevelRandom + 1 < order.ListLevel.Count; level++)
        {
            order.Advance(level);
            seen.Add(order.LayoutFor(level));
        }
        // Positions 1 to 30 of one shuffle: every layout but the one at position 0, each once.
        Assert.Equal(30, seen.Count);
        Assert.Equal(30, seen.Distinct().Count());
        Assert.DoesNotContain(order.ListLevel[0], seen);

        // Position 30 was the last, so this call wraps to 1, not 0, whatever the level number.
        // Sorting the list checks its contents, not its new order.
        order.Advance(100);
        Assert.Equal(1, order.CoutLevelRandom);
        Assert.Equal(Enumerable.Range(10, 31), order.ListLevel.OrderBy(n => n));
    }

    [Theory]
    [InlineData("level=12,coins=900", 12, 900, null, "")]
    [InlineData(" gun = gun 2 ", null, null, "gun 2", "")]
    [InlineData("level=0,coins=-1", null, null, null, "level needs a whole number of at least 1, got '0'|coins needs a whole number of at least 0, got '-1'")]
    [InlineData("lives=3,level", null, null, null, "unknown key 'lives' (known: level, coins, gun, guns, challenges)|'level' is not key=value")]
    public void A_setup_text_is_read_pair_by_pair_and_every_problem_is_named(string text, int? level, int? coins, string? gun, string errors)
    {
        // Spaces around key and value are trimmed but inner ones stay, giving "gun 2". A rejected
        // value remains null, and errors keep the order of the text.
        var setup = GameSetup.Parse(text);
        Assert.Equal((level, coins, gun), (setup.Level, setup.Coins, setup.Gun));
        Assert.Equal(errors, string.Join("|", setup.Errors));
    }
}
