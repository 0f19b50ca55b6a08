using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Cuts a circular hole into every destructible shape of the level: the hole circle is cut out of the
/// shape's world polygon, the crumbs (pieces lying wholly inside the slightly larger crumb circle) are
/// dropped, and the shape is rebuilt from what is left, or removed when nothing is.
/// Sizes are circle diameters in metres.
/// </summary>
public static class HoleCut
{
    /// <summary>Circle vertex count during a cut; the parameterless bullet cuts set it back to <see cref="RestingVertexCount"/>.</summary>
    public const int CutVertexCount = 30;
    public const int RestingVertexCount = 25;

    /// <summary>The package's two slice operations; they keep the same contract here.</summary>
    public enum Flavour { Plain, Extended }

    public static void Cut(Vector2 centre, float holeSize, float crumbSize, Flavour flavour)
    {
        CirclePolygon.DefaultVertexCount = CutVertexCount;
        // TODO: destructible package
    }

    /// <summary>The end of a bullet's or barrel's own cut: the exploding object goes and the circle count is restored.</summary>
    public static void EndOwnCut(GameObject exploding)
    {
        GameObject.Destroy(exploding);
        CirclePolygon.DefaultVertexCount = RestingVertexCount;
    }
}
