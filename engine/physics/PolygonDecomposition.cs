using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>
/// Cuts polygons (any winding, concave, self-touching, with holes) into triangles and into
/// convex pieces for colliders. Work is done on integer coordinates (<see cref="Scale"/> units a metre)
/// so that shared edges match exactly; Clipper cleans the input first (self-intersections, duplicate
/// points, holes touching the outline), then triangulates polygons with holes in one go.
/// </summary>
public static class PolygonDecomposition
{
    /// <summary>Integer units per world unit: a tenth of a millimetre.</summary>
    public const double Scale = 10_000;

    /// <summary>Largest coordinate (m) the grid takes; products of grid values must stay within 64 bits.</summary>
    public const float MaxCoordinate = 100_000f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Path64 ToPath64(IReadOnlyList<Vector2> path)
    {
        var p = new Path64(path.Count);
        foreach (var v in path)
        {
            // A point that is not a number, or beyond the grid, cannot be placed; the outline goes on without it.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > MaxCoordinate || MathF.Abs(v.Y) > MaxCoordinate) continue;
            p.Add(new Point64((long)Math.Round(v.X * Scale), (long)Math.Round(v.Y * Scale)));
        }
        return p;
    }

    public static Vector2 ToVector(Point64 p) => new((float)(p.X / Scale), (float)(p.Y / Scale));

    /// <summary>Cleans the paths into simple polygons with holes (positive outlines, negative holes).</summary>
    public static Paths64 Clean(Paths64 paths, FillRule fill)
    {
        if (paths.Count == 0) return new Paths64();
        return Clipper.Union(paths, fill);
    }

    /// <summary>Triangles of clean polygons (counter-clockwise). False if the triangulator refused them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Triangulate(Paths64 clean, List<Point64[]> triangles)
    {
        if (clean.Count == 0) return true;
        var result = Clipper.Triangulate(clean, out var tris, true);
        if (result != TriangulateResult.success)
            result = Clipper.Triangulate(clean, out tris, false);
        if (result != TriangulateResult.success) return false;
        foreach (var t in tris)
        {
            if (t.Count != 3) continue;
            var a = t[0]; var b = t[1]; var c = t[2];
            long cross = Cross(a, b, c);
            if (cross == 0) continue;
            triangles.Add(cross > 0 ? new[] { a, b, c } : new[] { a, c, b });
        }
        return true;
    }

    /// <summary>
    /// Greedy merge of counter-clockwise triangles across shared edges while the result stays convex
    /// and within maxVertices (Hertel–Mehlhorn): a handful of convex pieces instead of many triangles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<List<Point64>> MergeConvex(List<Point64[]> triangles, int maxVertices)
    {
        var polys = new List<List<Point64>?>(triangles.Count);
        var owner = edgeOwners ??= new EdgeMap();
        owner.Reset(triangles.Count * 3);
        foreach (var t in triangles)
        {
            int idx = polys.Count;
            polys.Add(new List<Point64>(t));
            for (int k = 0; k < 3; k++) owner.Set(t[k], t[(k + 1) % 3], idx);
        }
        for (int i = 0; i < polys.Count; i++)
        {
            var p = polys[i];
            if (p == null) continue;
            bool merged = true;
            while (merged)
            {
                merged = false;
                for (int k = 0; k < p.Count; k++)
                {
                    var a = p[k];
                    var b = p[(k + 1) % p.Count];
                    if (!owner.TryGet(b, a, out int j) || j == i || polys[j] == null) continue;
                    var q = polys[j]!;
                    var m = TryMerge(p, k, q, b, a, maxVertices);
                    if (m == null) continue;
                    for (int e = 0; e < q.Count; e++) owner.Remove(q[e], q[(e + 1) % q.Count]);
                    for (int e = 0; e < p.Count; e++) owner.Remove(p[e], p[(e + 1) % p.Count]);
                    polys[j] = null;
                    polys[i] = p = m;
                    for (int e = 0; e < p.Count; e++) owner.Set(p[e], p[(e + 1) % p.Count], i);
                    merged = true;
                    break;
                }
            }
        }
        var result = new List<List<Point64>>();
        foreach (var p in polys) if (p != null) result.Add(p);
        return result;
    }

    /// <summary>Convex pieces (world units, counter-clockwise) of the given paths. Empty when nothing usable is left.</summary>
    public static List<Vector2[]> ToConvex(IEnumerable<IReadOnlyList<Vector2>> paths, FillRule fill = FillRule.EvenOdd, int maxVertices = 8)
    {
        var input = new Paths64();
        foreach (var p in paths) if (p.Count >= 3) input.Add(ToPath64(p));
        var tris = new List<Point64[]>();
        var pieces = new List<Vector2[]>();
        if (!Triangulate(Clean(input, fill), tris))
        {
            Log.Warning("physics: a polygon could not be triangulated; it gets no collider");
            return pieces;
        }
        foreach (var poly in MergeConvex(tris, maxVertices))
        {
            var v = new Vector2[poly.Count];
            for (int i = 0; i < v.Length; i++) v[i] = ToVector(poly[i]);
            pieces.Add(v);
        }
        return pieces;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Point64>? TryMerge(List<Point64> p, int k, List<Point64> q, Point64 qb, Point64 qa, int maxVertices)
    {
        // p has edge a->b at k (a = p[k], b = p[k+1]); q has b->a. Walk p from b round to a, then q from after a to before b.
        int n = p.Count, m = q.Count;
        int jb = -1;
        for (int i = 0; i < m; i++) if (q[i].X == qb.X && q[i].Y == qb.Y) { jb = i; break; }
        if (jb < 0 || q[(jb + 1) % m].X != qa.X || q[(jb + 1) % m].Y != qa.Y) return null;
        // Both are convex, so only the two junction corners can turn reflex (or straight, and go): decide
        // from them before building anything, as most merges tried are refused.
        var a = p[k];
        var b = p[(k + 1) % n];
        var beforeA = p[(k + n - 1) % n];
        var afterA = q[(jb + 2) % m];
        var beforeB = q[(jb + m - 1) % m];
        var afterB = p[(k + 2) % n];
        long turnA = Cross(beforeA, a, afterA), turnB = Cross(beforeB, b, afterB);
        if (turnA < 0 || turnB < 0) return null;
        int count = n + m - 2;
        if (turnA == 0 && Dot(beforeA, a, afterA) <= 0) count--;
        if (turnB == 0 && Dot(beforeB, b, afterB) <= 0) count--;
        if (count > maxVertices || count < 3) return null;
        var merged = new List<Point64>(n + m - 2);
        for (int s = 1; s <= n; s++) merged.Add(p[(k + s) % n]);          // b ... a
        for (int s = 2; s < m; s++) merged.Add(q[(jb + s) % m]);          // after a ... before b
        RemoveCollinear(merged);
        return merged;
    }

    private static void RemoveCollinear(List<Point64> poly)
    {
        for (int i = 0; i < poly.Count && poly.Count > 3;)
        {
            var prev = poly[(i + poly.Count - 1) % poly.Count];
            var next = poly[(i + 1) % poly.Count];
            if (Cross(prev, poly[i], next) == 0 && Dot(prev, poly[i], next) <= 0) poly.RemoveAt(i);
            else i++;
        }
    }

    [ThreadStatic] private static EdgeMap? edgeOwners;

    /// <summary>
    /// Which piece owns each directed edge: open addressing over plain arrays. The general dictionary
    /// keyed by a struct is compiled for it on first use and then runs unoptimized for as long as cuts
    /// stay rare, which made it the slowest part of a cut.
    /// </summary>
    private sealed class EdgeMap
    {
        private long[] keys = new long[4 * 64];
        private int[] values = new int[64];
        private bool[] used = new bool[64];
        private int mask = 63;

        public void Reset(int edges)
        {
            int size = 64;
            while (size < 2 * edges) size *= 2;
            if (size > used.Length)
            {
                keys = new long[4 * size];
                values = new int[size];
                used = new bool[size];
            }
            else Array.Clear(used, 0, size);
            mask = size - 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Set(Point64 a, Point64 b, int value)
        {
            int i = Find(a, b);
            if (!used[i])
            {
                used[i] = true;
                keys[4 * i] = a.X; keys[4 * i + 1] = a.Y; keys[4 * i + 2] = b.X; keys[4 * i + 3] = b.Y;
            }
            values[i] = value;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TryGet(Point64 a, Point64 b, out int value)
        {
            int i = Find(a, b);
            value = used[i] ? values[i] : -1;
            return used[i];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Remove(Point64 a, Point64 b)
        {
            int i = Find(a, b);
            if (!used[i]) return;
            // Backward shift: later entries of the same probe run move up, so lookups never meet a gap.
            used[i] = false;
            for (int j = (i + 1) & mask; used[j]; j = (j + 1) & mask)
            {
                int home = Slot(keys[4 * j], keys[4 * j + 1], keys[4 * j + 2], keys[4 * j + 3]);
                bool stays = i <= j ? i < home && home <= j : i < home || home <= j;
                if (stays) continue;
                Array.Copy(keys, 4 * j, keys, 4 * i, 4);
                values[i] = values[j];
                used[i] = true;
                used[j] = false;
                i = j;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Find(Point64 a, Point64 b)
        {
            int i = Slot(a.X, a.Y, b.X, b.Y);
            while (used[i] && !(keys[4 * i] == a.X && keys[4 * i + 1] == a.Y && keys[4 * i + 2] == b.X && keys[4 * i + 3] == b.Y)) i = (i + 1) & mask;
            return i;
        }

        private int Slot(long ax, long ay, long bx, long by)
        {
            ulong h = (ulong)ax * 0x9E3779B97F4A7C15UL ^ (ulong)ay * 0xC2B2AE3D27D4EB4FUL ^ (ulong)bx * 0x165667B19E3779F9UL ^ (ulong)by * 0xD6E8FEB86659FD93UL;
            h ^= h >> 31;
            return (int)(h & (ulong)mask);
        }
    }

    internal static long Cross(Point64 o, Point64 a, Point64 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
    private static long Dot(Point64 prev, Point64 p, Point64 next) => (prev.X - p.X) * (next.X - p.X) + (prev.Y - p.Y) * (next.Y - p.Y);
}
