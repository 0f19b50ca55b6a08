using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Cuts a previewed path where it first touches the level.</summary>
public static class PathTrim
{
    /// <summary>Radius of the probe circle at each preview point: about a rocket's half-width.</summary>
    public const float ProbeRadius = 0.1f;

    /// <summary>
    /// Walks the points from the first; at the first one whose probe circle overlaps a collider on the given
    /// layers, drops every later point (that point stays). Answers the index of that point, or −1 when the
    /// path is clear. The circles are tested a few points at a time: the preview does this every frame.
    /// </summary>
    public static int CutAtFirstOverlap(List<Vector2> path, LayerMask mask, float radius = ProbeRadius)
    {
        int index = Physics2D.FirstOverlapAlong(path, radius, mask);
        if (index >= 0) path.RemoveRange(index + 1, path.Count - index - 1);
        return index;
    }
}
