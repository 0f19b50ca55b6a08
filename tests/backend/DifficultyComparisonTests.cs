using Studio.Backend;
using Xunit;

namespace Backend.Tests;

public sealed class DifficultyComparisonTests
{
    private static LevelFigures Level(int level, long attempts, long won) => new(level, attempts, won, attempts, won, 0);

    [Fact]
    public void Players_aim_is_fitted_over_the_levels_and_only_a_level_far_below_its_prediction_is_flagged()
    {
        // Players here win as if they had 10 random directions: 1 - (1 - share)^10, except level 4, a third of that.
        double[] shares = { 0.05, 0.02, 0.08, 0.05, 0.0 };
        var prover = shares.Select((s, i) => new LevelDifficulty(i + 1, "L" + (i + 1), s)).ToList();
        var observed = shares.Select((s, i) => Level(i + 1, 1000, (long)Math.Round(1000 * (1 - Math.Pow(1 - s, 10)) / (i == 3 ? 3 : 1)))).ToList();

        var (rows, aim) = DifficultyComparison.Compare(prover, observed);

        Assert.InRange(aim, 9.5, 10.5);
        Assert.Equal(new[] { false, false, false, true, false }, rows.Take(5).Select(r => r.FarWorse));
        Assert.Equal(0.0, rows[4].Predicted);
        Assert.Equal(40, rows.Count);
        Assert.Null(rows[10].Observed);
    }

    [Theory]
    [InlineData(19, 0, false)] // too few first attempts to judge, however bad
    [InlineData(20, 0, true)]
    [InlineData(100, 30, false)] // as predicted (the aim is fitted from this very level)
    public void A_verdict_needs_enough_first_attempts(long attempts, long won, bool farWorse)
    {
        var prover = new[] { new LevelDifficulty(1, "", 0.05), new LevelDifficulty(2, "", 0.05) };
        var (rows, _) = DifficultyComparison.Compare(prover, new[] { Level(1, attempts, won), Level(2, 100, 30) });
        Assert.Equal(farWorse, rows[0].FarWorse);
    }
}
