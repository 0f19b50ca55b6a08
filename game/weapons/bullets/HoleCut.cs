using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Cuts a circular hole into every destructible shape of the level: the hole circle is cut out of the
/// shape's world polygons, the crumbs (pieces lying wholly inside the slightly larger crumb circle) are
/// dropped, and the shape is rebuilt from what is left, or removed when nothing is. The package's
/// rebuild also drops slivers and specks, so a cut never leaves a piece that is drawn without a
/// collider. Sizes are circle diameters in metres.
/// </summary>
public static class HoleCut
{
    /// <summary>Circle vertex count during a cut; the parameterless bullet cuts set it back to <see cref="RestingVertexCount"/>.</summary>
    public const int CutVertexCount = 30;
    public const int RestingVertexCount = 25;

    /// <summary>The package's two slice operations; they keep the same contract here.</summary>
    public enum Flavour { Plain, Extended }

    private static readonly List<DestructibleShape> candidates = new();

    /// <summary>Cuts the hole; returns how many shapes were changed or removed.</summary>
    public static int Cut(Vector2 centre, float holeSize, float crumbSize, Flavour flavour)
    {
        CirclePolygon.DefaultVertexCount = CutVertexCount;
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !(holeSize > 0)) return 0;
        var hole = CirclePolygon.Create(centre, holeSize);
        var crumbs = CirclePolygon.Create(centre, Math.Max(crumbSize, holeSize));
        // Shapes whose bounds miss the hole would give an empty cut; skipping them first only saves the work.
        // The list is a snapshot: a cut may remove shapes or send chunks off as new ones.
        DestructibleShapes.Overlapping(centre, holeSize * 0.5f, candidates);
        int changed = 0;
        try
        {
            foreach (var shape in candidates)
            {
                if (shape.IsGone || shape.IsDestroyed) continue;
                var world = shape.GetWorldPolygons();
                var pieces = flavour == Flavour.Extended ? PolygonSlicer.ExtendedSlice(world, hole) : PolygonSlicer.PolygonSlice(world, hole);
                if (pieces.Count == 0) continue;
                pieces.RemoveAll(p => PolygonSlicer.IsWhollyInside(p, crumbs));
                changed++;
                var material = ShapeMaterial.ColorOf(shape.GameObject);
                if (pieces.Count == 0) shape.Vanish();
                else if (shape.Rebuild(pieces)) ScorchRim.Mark(shape, centre, holeSize * 0.5f);
                DebrisBurst.Clods(centre, holeSize * 0.5f, material);
            }
        }
        finally { candidates.Clear(); }
        return changed;
    }

    /// <summary>The end of a bullet's or barrel's own cut: the exploding object goes and the circle count is restored.</summary>
    public static void EndOwnCut(GameObject exploding)
    {
        GameObject.Destroy(exploding);
        CirclePolygon.DefaultVertexCount = RestingVertexCount;
    }
}
