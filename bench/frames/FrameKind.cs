namespace Bench.Frames;

/// <summary>What a counted frame of the game scene was doing, for the per-kind figures.</summary>
public enum FrameKind
{
    /// <summary>Nothing touched, nothing flying: the level at rest before a shot.</summary>
    Quiet,
    /// <summary>A finger down: the gun turns and the dashed preview follows.</summary>
    Aiming,
    /// <summary>A bullet flying, nothing blown up yet.</summary>
    Flight,
    /// <summary>From an explosion until its debris has fallen (holes cut, bodies pushed, chunks and particles).</summary>
    Blast,
    /// <summary>After the debris, ragdolls and props coming to rest, waiting for the verdict.</summary>
    Settle,
    /// <summary>A win or lose popup on screen: opening, then idle.</summary>
    Popup,
}
