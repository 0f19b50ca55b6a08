using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Turns point sets into polygon shapes the physics library accepts: convex, counter-clockwise,
/// no two points closer than its welding distance, at most its vertex limit (bigger hulls are split
/// into a fan of pieces), and with a real area (a sliver would give the body a NaN centre).
/// </summary>
public static class ConvexPolygon
{
    /// <summary>Pieces smaller than this (m²) carry no collider: their mass data would be meaningless.</summary>
    public const float MinimumArea = 1e-6f;

    /// <summary>Points closer than this (m) are one point for the physics library.</summary>
    public static float WeldDistance => 0.5f * nkast.Aether.Physics2D.Settings.LinearSlop;

    public static int MaxVertices => nkast.Aether.Physics2D.Settings.MaxPolygonVertices;

    /// <summary>Adds polygon shapes covering the convex hull of the points; false when the points enclose no usable area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool AddShapes(ReadOnlySpan<Vector2> points, float density, List<Shape> into)
    {
        var hull = Hull(points);
        if (hull.Count < 3 || Area(hull) < MinimumArea) return false;
        int max = Math.Max(3, MaxVertices);
        if (hull.Count <= max)
            return TryAdd(hull, 0, hull.Count, density, into);
        // A fan of convex chunks that share the first vertex: each is a subset of a convex polygon, so convex.
        bool any = false;
        for (int start = 1; start < hull.Count - 1; start += max - 2)
        {
            int end = Math.Min(start + max - 2, hull.Count - 1);
            var chunk = new List<Vector2>(max) { hull[0] };
            for (int i = start; i <= end; i++) chunk.Add(hull[i]);
            if (chunk.Count >= 3 && Area(chunk) >= MinimumArea) any |= TryAdd(chunk, 0, chunk.Count, density, into);
        }
        return any;
    }

    /// <summary>Convex hull, counter-clockwise, with points closer than the weld distance merged and collinear points dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Vector2> Hull(ReadOnlySpan<Vector2> points)
    {
        var pts = new List<Vector2>(points.Length);
        foreach (var p in points)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) pts.Add(p);
        SortByXThenY(pts);
        var hull = new List<Vector2>(pts.Count + 1);
        if (pts.Count < 3) return hull;
        // Andrew's monotone chain.
        for (int pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var p = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        Weld(hull);
        return hull;
    }

    /// <summary>Insertion sort for the few points a piece has; the general sort beyond.</summary>
    private static void SortByXThenY(List<Vector2> pts)
    {
        if (pts.Count > 16)
        {
            pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
            return;
        }
        for (int i = 1; i < pts.Count; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
    }

    public static float Area(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++) a += poly[j].X * poly[i].Y - poly[i].X * poly[j].Y;
        return a * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Weld(List<Vector2> hull)
    {
        float w2 = WeldDistance * WeldDistance;
        bool changed = true;
        while (changed && hull.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < hull.Count && hull.Count >= 3; i++)
            {
                int j = (i + 1) % hull.Count;
                if (Vector2.DistanceSquared(hull[i], hull[j]) < w2) { hull.RemoveAt(j); changed = true; }
            }
            for (int i = 0; i < hull.Count && hull.Count >= 3; i++)
            {
                var a = hull[(i + hull.Count - 1) % hull.Count];
                var b = hull[i];
                var c = hull[(i + 1) % hull.Count];
                if (Cross(a, b, c) <= 1e-9f) { hull.RemoveAt(i); changed = true; i--; }
            }
        }
    }

    private static bool TryAdd(List<Vector2> poly, int start, int count, float density, List<Shape> into)
    {
        var v = new Vertices(count);
        for (int i = start; i < start + count; i++) v.Add(new AVector2(poly[i].X, poly[i].Y));
        try
        {
            into.Add(new PolygonShape(v, density));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"physics: a polygon piece of {count} points was refused ({e.Message})");
            return false;
        }
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
