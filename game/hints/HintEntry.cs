namespace Game.Hints;

/// <summary>
/// The hint of one level: the drag directions (degrees, 0 = right, 90 = up the screen) that win it from its
/// start, one a bullet. For a level one shot can win it is that single shot, the middle of the widest run
/// of winning directions, so a player copying the ghost arc roughly still wins.
/// </summary>
public sealed class HintEntry
{
    public int level;
    public float[] shots = Array.Empty<float>();
    /// <summary>Degrees of the run of winning directions the first shot is the middle of (0 when found by a sequence search).</summary>
    public float width;
}
