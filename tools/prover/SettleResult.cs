namespace Prover;

/// <summary>What ten quiet seconds of a level showed: who died, and the fastest body at the end (m/s).</summary>
public sealed record SettleResult(IReadOnlyList<string> Deaths, float FastestSpeed);
