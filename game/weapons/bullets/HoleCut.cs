using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Cuts a circular hole into every destructible shape of the level: the hole circle is cut out of the
/// shape's world polygons, the crumbs (pieces lying wholly inside the slightly larger crumb circle) are
/// dropped, and the shape is rebuilt from what is left, or removed when nothing is. The package's
/// rebuild also drops slivers and specks, so a cut never leaves a piece that is drawn without a
/// collider. Sizes are circle diameters in metres.
/// <para>
/// Inside an explosion (<see cref="Batch"/>) cuts are queued and made when the outermost explosion of a
/// chain ends: each shape is sliced by every queued hole in the order they came, then rebuilt once.
/// Nothing in a chain looks at the shapes (they have no bodies, so the pushes skip them), and a
/// ground rebuilt once for eight barrels instead of eight times keeps the chain within a frame.
/// </para>
/// </summary>
public static class HoleCut
{
    /// <summary>Circle vertex count during a cut; the parameterless bullet cuts set it back to <see cref="RestingVertexCount"/>.</summary>
    public const int CutVertexCount = 30;
    public const int RestingVertexCount = 25;

    /// <summary>The package's two slice operations; they keep the same contract here.</summary>
    public enum Flavour { Plain, Extended }

    private readonly record struct PendingCut(Vector2 Centre, float HoleSize, Vector2[] Hole, Vector2[] Crumbs, Flavour Flavour);

    private static readonly List<PendingCut> pending = new();
    private static readonly List<DestructibleShape> candidates = new();
    private static readonly List<DestructibleShape> touched = new();
    private static readonly List<int> reached = new();
    private static int batchDepth;

    /// <summary>Queues the cuts made until the scope ends; nested scopes make them when the outermost ends.</summary>
    public static BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope();
    }

    /// <summary>Cuts the hole (or queues it inside a batch); returns how many shapes were changed or removed (0 when queued).</summary>
    public static int Cut(Vector2 centre, float holeSize, float crumbSize, Flavour flavour)
    {
        CirclePolygon.DefaultVertexCount = CutVertexCount;
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !(holeSize > 0) || float.IsNaN(crumbSize)) return 0;
        var cut = new PendingCut(centre, holeSize, CirclePolygon.Create(centre, holeSize), CirclePolygon.Create(centre, Math.Max(crumbSize, holeSize)), flavour);
        pending.Add(cut);
        return batchDepth > 0 ? 0 : Flush();
    }

    /// <summary>The end of a bullet's or barrel's own cut: the exploding object goes and the circle count is restored.</summary>
    public static void EndOwnCut(GameObject exploding)
    {
        GameObject.Destroy(exploding);
        CirclePolygon.DefaultVertexCount = RestingVertexCount;
    }

    public readonly struct BatchScope : IDisposable
    {
        public void Dispose()
        {
            if (batchDepth == 0) return;
            if (--batchDepth == 0) Flush();
        }
    }

    private static int Flush()
    {
        if (pending.Count == 0) return 0;
        if (!Runtime.HasCurrent) { pending.Clear(); return 0; }
        int changed = 0;
        try
        {
            touched.Clear();
            foreach (var cut in pending)
            {
                DestructibleShapes.Overlapping(cut.Centre, cut.HoleSize * 0.5f, candidates);
                foreach (var s in candidates) if (!touched.Contains(s)) touched.Add(s);
            }
            // A snapshot: a rebuild may remove shapes or send chunks off as new ones.
            foreach (var shape in touched)
                if (CutShape(shape)) changed++;
        }
        finally
        {
            pending.Clear();
            candidates.Clear();
            touched.Clear();
        }
        return changed;
    }

    private static bool CutShape(DestructibleShape shape)
    {
        if (shape.IsGone || shape.IsDestroyed) return false;
        List<Polygon2D> polygons = shape.GetWorldPolygons();
        bool changed = false;
        reached.Clear();
        var material = ShapeMaterial.ColorOf(shape.GameObject);
        for (int i = 0; i < pending.Count; i++)
        {
            var cut = pending[i];
            var pieces = cut.Flavour == Flavour.Extended ? PolygonSlicer.ExtendedSlice(polygons, cut.Hole) : PolygonSlicer.PolygonSlice(polygons, cut.Hole);
            if (pieces.Count == 0) continue;
            pieces.RemoveAll(p => PolygonSlicer.IsWhollyInside(p, cut.Crumbs));
            polygons = pieces;
            changed = true;
            reached.Add(i);
            DebrisBurst.Clods(cut.Centre, cut.HoleSize * 0.5f, material);
            if (polygons.Count == 0) break;
        }
        if (!changed) return false;
        if (polygons.Count == 0 || !shape.Rebuild(polygons))
        {
            shape.Vanish();
            return true;
        }
        foreach (int i in reached) ScorchRim.Mark(shape, pending[i].Centre, pending[i].HoleSize * 0.5f);
        return true;
    }
}
