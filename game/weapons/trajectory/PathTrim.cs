using System.Numerics;

namespace Game.Weapons;

/// <summary>Answers whether a small circle touches anything that should stop a previewed path.</summary>
public interface ICircleProbe
{
    bool Overlaps(Vector2 center, float radius);
}

/// <summary>Cuts a previewed path where it first touches the level.</summary>
public static class PathTrim
{
    /// <summary>Radius of the probe circle at each preview point: about a rocket's half-width.</summary>
    public const float ProbeRadius = 0.1f;

    /// <summary>
    /// Walks the points from the first; at the first one whose probe circle overlaps, drops every
    /// later point (that point stays). Answers the index of that point, or −1 when the path is clear.
    /// </summary>
    public static int CutAtFirstOverlap<TProbe>(List<Vector2> path, ref TProbe probe, float radius = ProbeRadius)
        where TProbe : struct, ICircleProbe
    {
        for (int i = 0; i < path.Count; i++)
        {
            if (!probe.Overlaps(path[i], radius)) continue;
            path.RemoveRange(i + 1, path.Count - i - 1);
            return i;
        }
        return -1;
    }
}
