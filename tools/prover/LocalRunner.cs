/*
 * Opens a new Trial for each settling check and each swept angle and disposes it afterwards, so no
 * shot sees the state another angle left behind.
 */
using Game.Battle.Levels.Proving;

namespace Prover;

/// <summary>Runs every trial in this process, one after another.</summary>
public sealed class LocalRunner : IShotRunner
{
    public SettleResult Settle(int level, float seconds)
    {
        using var trial = Trial.Open(level) ?? throw new InvalidOperationException($"level {level} cannot be built");
        trial.Wait(seconds);
        var deaths = new List<string>();
        if (!trial.Player.IsAlive) deaths.Add("the player");
        foreach (var e in trial.Enemies)
            if (!e.IsAlive) deaths.Add($"enemy '{e.Name}'");
        return new SettleResult(deaths, trial.FastestBodySpeed());
    }

    public IReadOnlyList<SequenceResult> Sweep(int level, float[] prefix, float[] angles)
    {
        var list = new List<SequenceResult>(angles.Length);
        foreach (var a in angles) list.Add(Play(level, prefix, a));
        return list;
    }

    /// <summary>
    /// The total covers the lead wait, the prefix shots and the final shot.
    /// </summary>
    public static SequenceResult Play(int level, float[] prefix, float angle)
    {
        using var trial = Trial.Open(level) ?? throw new InvalidOperationException($"level {level} cannot be built");
        trial.Wait(LevelProver.Lead);
        float total = LevelProver.Lead;
        foreach (var p in prefix)
        {
            var o = trial.Shoot(p);
            total += o.SimulatedSeconds;
            // The prefix killed the player, so the angle is never fired. The outcome is relabelled
            // with that angle because LevelProver builds its sequences from Degrees, which would
            // otherwise repeat the prefix shot.
            if (!o.PlayerAlive) return new SequenceResult(o with { Degrees = angle, Fired = false }, total);
        }
        var last = trial.Shoot(angle);
        return new SequenceResult(last, total + last.SimulatedSeconds);
    }
}
