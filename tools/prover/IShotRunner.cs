namespace Prover;

/// <summary>Plays trials, here or in worker processes.</summary>
public interface IShotRunner
{
    SettleResult Settle(int level, float seconds);
    /// <summary>For each angle: a fresh trial that replays the prefix, then fires that angle.</summary>
    IReadOnlyList<SequenceResult> Sweep(int level, float[] prefix, float[] angles);
}
