using Game.Battle.Levels.Proving;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>Shots played headless through the touch input, judged as the battle judges them.</summary>
public class TrialTests
{
    [Fact]
    public void A_rocket_dragged_back_towards_the_gunner_wins_the_first_level_as_soon_as_the_level_rests()
    {
        ShotOutcome Play(bool fullWaits)
        {
            using var trial = Trial.Open(1)!;
            trial.FullWaits = fullWaits;
            trial.Wait(0.5f);
            return trial.Shoot(189f);
        }
        var full = Play(true);
        var early = Play(false);
        foreach (var o in new[] { full, early })
        {
            Assert.True(o.Fired);
            Assert.True(o.Won, $"dead {o.EnemiesDead}/{o.Enemies}, player alive {o.PlayerAlive}");
            Assert.Single(o.Explosions);
        }
        // The full win wait runs 5 seconds after the last death before the shot is judged; the battle's
        // own ends once the ragdoll has come to rest, seconds sooner.
        Assert.InRange(full.SimulatedSeconds, TrialRules.For(1).WinWait, TrialRules.For(1).WinWait + 3f);
        Assert.True(early.SimulatedSeconds < full.SimulatedSeconds - 1f, $"early {early.SimulatedSeconds:0.00} s, full {full.SimulatedSeconds:0.00} s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_into_the_ground_halfway_is_judged_a_miss_once_things_rest(bool fullWaits)
    {
        using var trial = Trial.Open(1)!;
        trial.FullWaits = fullWaits;
        trial.Wait(0.5f);
        var o = trial.Shoot(180f);
        Assert.True(o.Fired);
        Assert.True(o.Resolved);
        Assert.False(o.Won);
        Assert.Equal(0, o.EnemiesDead);
        Assert.True(o.PlayerAlive);
        // Judged at rest, well before the lose wait would have run out; or after all of it.
        if (fullWaits) Assert.True(o.SimulatedSeconds >= trial.Rules.LoseWait, $"judged after {o.SimulatedSeconds:0.0} s");
        else Assert.True(o.SimulatedSeconds < trial.Rules.LoseWait - 1f, $"judged after {o.SimulatedSeconds:0.0} s");
    }

    [Fact]
    public void A_rocket_into_the_wall_behind_the_player_kills_him_and_ends_the_trial()
    {
        using var trial = Trial.Open(1)!;
        trial.Wait(0.5f);
        var o = trial.Shoot(0f);
        Assert.False(o.PlayerAlive);
        Assert.False(o.Won);
        Assert.False(trial.Shoot(189f).Fired);
    }

    [Fact]
    public void Every_authored_level_stands_still_for_ten_seconds_with_nobody_dying()
    {
        for (int level = 1; level <= 10; level++)
        {
            using var trial = Trial.Open(level)!;
            trial.Wait(10f);
            Assert.True(trial.Player.IsAlive, $"level {level}: the player died while settling");
            Assert.Equal(0, trial.EnemiesDead);
            Assert.True(trial.FastestBodySpeed() < 0.2f, $"level {level}: still moving at {trial.FastestBodySpeed():0.00} m/s");
        }
    }
}
