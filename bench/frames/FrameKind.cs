namespace Bench.Frames;

/// <summary>What a counted frame of the game scene was doing, for the per-kind figures.</summary>
public enum FrameKind
{
    /// <summary>Nothing touched, nothing flying: the level at rest before a shot.</summary>
    Quiet,
    /// <summary>
    /// A finger lands (the level's start is announced: analytics, the day's records, a log line) or lets go
    /// (the shot fires: the bullet is made): one frame each, events rather than a steady state.
    /// </summary>
    Touch,
    /// <summary>A finger down and dragging: the gun turns and the dashed preview follows.</summary>
    Aiming,
    /// <summary>A bullet flying, nothing blown up yet.</summary>
    Flight,
    /// <summary>From an explosion until its debris has fallen (holes cut, bodies pushed, chunks and particles).</summary>
    Blast,
    /// <summary>After the debris, ragdolls and props coming to rest, waiting for the verdict.</summary>
    Settle,
    /// <summary>The verdict given, a win or lose popup opening (the recording kept, the pay, the view's animation).</summary>
    Opening,
    /// <summary>A popup standing open, waiting for a press.</summary>
    Popup,
}
