namespace Game.Weapons;

/// <summary>
/// Per-runtime switch for the flight-path preview's work while it is hidden. In play it keeps simulating,
/// so the line is current the moment it shows; a headless trial that nobody watches (the level prover)
/// turns that off: the preview only reads the world, so no body moves differently for it.
/// </summary>
public sealed class PreviewUpkeep
{
    public bool SimulateWhileHidden { get; set; } = true;
}
