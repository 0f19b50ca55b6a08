using Game.Battle.Levels.Proving;
using Prover;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>The level prover's rules: how many bullets it may spend and which waits it judges by.</summary>
public class ProverTests
{
    // Level 5's gunner is buried in earth: the first rocket digs, the second reaches him (the full sweep
    // finds 198 then 197 degrees). The window keeps the sweep to the directions that matter here.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_bullets_given_decide_whether_a_buried_gunner_can_be_reached(int bullets, bool winnable)
    {
        var proof = LevelProver.Describe(5, 360, bullets, (192f, 202f));
        Assert.Equal(bullets, proof.Bullets);
        new LevelProver(new LocalRunner()).Run(proof);
        Assert.Equal(0, proof.OneShotWins);
        Assert.Equal(winnable, proof.Winnable);
        if (winnable) Assert.Equal(2, proof.Winning!.Count);
        else Assert.Null(proof.Winning);
    }

    [Theory]
    [InlineData(1, "normal", 3, 5f, 7f)]
    [InlineData(40, "normal", 3, 5f, 7f)]
    [InlineData(41, "normal", 2, 5f, 7f)]
    [InlineData(61, "normal", 1, 5f, 7f)]
    [InlineData(1001, "challenge", 1, 7f, 7f)]
    [InlineData(1010, "challenge", 1, 7f, 7f)]
    public void Each_level_number_is_proved_with_the_bullets_and_waits_of_its_battle(int level, string rules, int bullets, float winWait, float loseWait)
    {
        var r = TrialRules.For(level);
        Assert.Equal((rules, bullets, winWait, loseWait, "gun 1"), (r.Name, r.Bullets, r.WinWait, r.LoseWait, r.Gun));
    }

    [Fact]
    public void Under_challenge_rules_a_won_shot_is_judged_after_the_longer_win_wait()
    {
        var challenge = TrialRules.For(1001);
        using var trial = Trial.Open(1, rules: challenge)!;
        trial.FullWaits = true;
        trial.Wait(0.5f);
        var o = trial.Shoot(189f);
        Assert.True(o.Won, $"dead {o.EnemiesDead}/{o.Enemies}");
        Assert.InRange(o.SimulatedSeconds, challenge.WinWait, challenge.WinWait + 3f);
    }
}
