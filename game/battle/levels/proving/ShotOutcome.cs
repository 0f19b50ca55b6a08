using System.Numerics;

namespace Game.Battle.Levels.Proving;

/// <summary>What one shot did, once everything it set off has come to rest.</summary>
public sealed record ShotOutcome(
    float Degrees,
    bool Fired,
    int EnemiesDead,
    int Enemies,
    bool PlayerAlive,
    bool Resolved,
    float SimulatedSeconds,
    IReadOnlyList<Vector2> Explosions,
    float ClosestBlastToLivingEnemy)
{
    public bool AllDead => EnemiesDead == Enemies;
    public bool Won => AllDead && PlayerAlive && Resolved;
}
