using Engine;

namespace Game.Battle;

/// <summary>
/// The game time the battle reads when it stamps an enemy death, in seconds. It is the engine's game
/// time unless a test pins it, so that the double-kill windows can be proved at exact instants.
/// </summary>
public sealed class BattleClock
{
    /// <summary>When set, the time read instead of the engine's game time.</summary>
    public float? Pinned { get; set; }

    public float Now => Pinned ?? Time.GameTime;
}
