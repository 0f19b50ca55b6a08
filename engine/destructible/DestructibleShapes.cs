using System.Numerics;

namespace Engine;

/// <summary>
/// The registry of destructible shapes of the current runtime, and the circular hole cut that
/// explosions make: cut the hole, drop the pieces lying wholly inside a slightly larger circle (crumbs
/// by the hole's rim), then rebuild each shape from what is left or destroy it when nothing is.
/// </summary>
public static class DestructibleShapes
{
    internal sealed class Store
    {
        public readonly List<DestructibleShape> Shapes = new();
        public void Add(DestructibleShape s) { if (!Shapes.Contains(s)) Shapes.Add(s); }
        public void Remove(DestructibleShape s) => Shapes.Remove(s);
    }

    internal static Store Registry => Runtime.Current.Service<Store>();

    /// <summary>Every live destructible shape (a snapshot is wise when cutting: cuts may add chunks and remove shapes).</summary>
    public static IReadOnlyList<DestructibleShape> All => Registry.Shapes;

    /// <summary>
    /// Compiles the code of a cut now, on this thread, instead of in the frame of the first explosion;
    /// true when it ran through. The first destructible shape to wake starts this on a pool thread by
    /// itself, so a game need not call it.
    /// </summary>
    public static bool WarmUp() => CutWarmUp.Run();

    /// <summary>Shapes whose bounds come within radius of the point, into results (cleared first).</summary>
    public static int Overlapping(Vector2 center, float radius, List<DestructibleShape> results)
    {
        results.Clear();
        var area = new Bounds2D(center - new Vector2(radius), center + new Vector2(radius));
        foreach (var s in Registry.Shapes) if (s.WorldBounds.Intersects(area)) results.Add(s);
        return results.Count;
    }

    /// <summary>
    /// Cuts a circular hole of diameter <paramref name="size"/> into every shape it reaches, removing
    /// pieces wholly inside the circle of diameter <paramref name="crumbSize"/>. Returns the shapes changed or destroyed.
    /// </summary>
    public static int CutCircle(Vector2 center, float size, float crumbSize, bool extended = true, int vertexCount = 0)
    {
        var hole = CirclePolygon.Create(center, size, vertexCount);
        var rim = CirclePolygon.Create(center, crumbSize, vertexCount);
        var candidates = new List<DestructibleShape>();
        Overlapping(center, MathF.Max(size, crumbSize) * 0.5f, candidates);
        int changed = 0;
        foreach (var shape in candidates)
        {
            if (shape.IsGone || shape.IsDestroyed) continue;
            var target = shape.GetWorldPolygons();
            var pieces = extended ? PolygonSlicer.ExtendedSlice(target, hole) : PolygonSlicer.PolygonSlice(target, hole);
            if (pieces.Count == 0) continue;
            pieces.RemoveAll(p => PolygonSlicer.IsWhollyInside(p, rim));
            changed++;
            if (pieces.Count == 0) shape.Vanish();
            else shape.Rebuild(pieces);
        }
        return changed;
    }
}
