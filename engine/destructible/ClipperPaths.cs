/*
 * Carries shapes into the clipping library and its results back out. Polygons become flat path
 * lists in which only winding tells an outline from a hole, so the adders turn each ring to the
 * direction its role demands. Integer paths get their coordinates through PolygonDecomposition in
 * both directions, while double paths take them unscaled. Results come back as trees, which are
 * either gathered into polygons or just measured. No state is kept between calls; the adders and
 * collectors append to the caller's list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>Conversions between polygons and the clipping library's integer and double paths, with outlines counter-clockwise and holes clockwise.</summary>
internal static class ClipperPaths
{
    public const double Scale = PolygonDecomposition.Scale;

    public static Paths64 ToPaths64(IEnumerable<Polygon2D> polygons)
    {
        var paths = new Paths64();
        foreach (var p in polygons) AddPolygon64(paths, p);
        return paths;
    }

    public static void AddPolygon64(Paths64 paths, Polygon2D p)
    {
        AddPath64(paths, p.Outer, positive: true);
        foreach (var h in p.Holes) AddPath64(paths, h, positive: false);
    }

    /// <summary>
    /// CutWarmUp finds methods by this attribute and prepares them ahead of the first cut; without
    /// it a method drops out of that pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPath64(Paths64 paths, IReadOnlyList<Vector2> pts, bool positive)
    {
        // Fewer than three points enclose nothing, so the ring is skipped silently.
        if (pts.Count < 3) return;
        var path = PolygonDecomposition.ToPath64(pts);
        // Reverses the fresh copy, so the caller's points keep their order. A zero-area ring
        // counts as positive.
        if (Clipper.IsPositive(path) != positive) path.Reverse();
        paths.Add(path);
    }

    public static PathsD ToPathsD(IEnumerable<Polygon2D> polygons)
    {
        var paths = new PathsD();
        foreach (var p in polygons)
        {
            AddPathD(paths, p.Outer, true);
            foreach (var h in p.Holes) AddPathD(paths, h, false);
        }
        return paths;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPathD(PathsD paths, IReadOnlyList<Vector2> pts, bool positive)
    {
        if (pts.Count < 3) return;
        var path = new PathD(pts.Count);
        foreach (var v in pts)
        {
            // One NaN or infinite coordinate discards the whole ring, since the path is added only
            // after the loop.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return;
            path.Add(new PointD(v.X, v.Y));
        }
        if (Clipper.IsPositive(path) != positive) path.Reverse();
        paths.Add(path);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] ToVectors(Path64 path)
    {
        var v = new Vector2[path.Count];
        for (int i = 0; i < v.Length; i++) v[i] = PolygonDecomposition.ToVector(path[i]);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] ToVectors(PathD path)
    {
        var v = new Vector2[path.Count];
        // Narrowing to float rounds, so a round trip need not reproduce a computed double exactly.
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2((float)path[i].x, (float)path[i].y);
        return v;
    }

    /// <summary>Outlines of a result tree with their holes; islands inside holes become polygons of their own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Collect(PolyPath64 node, List<Polygon2D> into)
    {
        // Tree levels alternate: children of the node are outlines, their children holes, and a
        // hole's children outlines again. Call it with the root or a hole, never an outline.
        foreach (PolyPath64 child in node)
        {
            // Skipping an outline also skips everything nested in it.
            if (child.Polygon == null || child.Polygon.Count < 3) continue;
            var holes = new List<Vector2[]>();
            foreach (PolyPath64 hole in child)
            {
                if (hole.Polygon != null && hole.Polygon.Count >= 3) holes.Add(ToVectors(hole.Polygon));
                // Recursing before the add puts islands ahead of the polygon around them: a ring
                // with an island in its hole yields the island first, then the ring.
                Collect(hole, into);
            }
            into.Add(new Polygon2D(ToVectors(child.Polygon), holes));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Collect(PolyPathD node, List<Polygon2D> into)
    {
        foreach (PolyPathD child in node)
        {
            if (child.Polygon == null || child.Polygon.Count < 3) continue;
            var holes = new List<Vector2[]>();
            foreach (PolyPathD hole in child)
            {
                if (hole.Polygon != null && hole.Polygon.Count >= 3) holes.Add(ToVectors(hole.Polygon));
                Collect(hole, into);
            }
            into.Add(new Polygon2D(ToVectors(child.Polygon), holes));
        }
    }

    /// <summary>Signed area of every path in a result tree (holes count negative), without flattening it into a new list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Area(PolyPath64 node)
    {
        double a = 0;
        foreach (PolyPath64 child in node)
        {
            // Holes wind the other way, so their area subtracts: a 10 by 10 outline with a 4 by 4
            // hole gives 100 - 16 = 84. The sum stays in squared path units; no scale is undone
            // here.
            if (child.Polygon != null) a += Clipper.Area(child.Polygon);
            a += Area(child);
        }
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Area(PolyPathD node)
    {
        double a = 0;
        foreach (PolyPathD child in node)
        {
            if (child.Polygon != null) a += Clipper.Area(child.Polygon);
            a += Area(child);
        }
        return a;
    }
}
