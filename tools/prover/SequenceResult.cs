using Game.Battle.Levels.Proving;

namespace Prover;

/// <summary>Result of playing a sequence of shots; <see cref="Last"/> is the final shot's outcome.</summary>
public sealed record SequenceResult(ShotOutcome Last, float TotalSeconds);
