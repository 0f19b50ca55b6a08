using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>
/// Cuts one polygon (the cutter, any winding) out of a target made of polygons with holes, giving the
/// pieces that remain. Two flavours with the same contract: <see cref="ExtendedSlice"/> works on integer
/// coordinates (a tenth of a millimetre), exact and stable over many cuts; <see cref="PolygonSlice"/>
/// works on doubles rounded to the same precision.
/// Contract: an empty list when the cutter misses the target (nothing to change); the target's pieces
/// otherwise. When the cutter covers the whole target, the target itself is returned: it lies wholly
/// inside the cutter, so the usual crumb test (<see cref="IsWhollyInside"/> against a larger circle)
/// removes it and the shape goes, instead of a swallowed shape being mistaken for a miss.
/// Polygons of the target that the cutter's bounds do not reach come back as they are (the same
/// objects, ahead of the cut ones): clipping a level's far islands for nothing was most of the work.
/// </summary>
public static class PolygonSlicer
{
    /// <summary>Less area than this (m²) removed by a cut counts as a miss.</summary>
    public const double MissArea = 1e-6;
    private const int DecimalPlaces = 4;

    // Sutherland–Hodgman buffers of the inside test, x and y interleaved.
    [ThreadStatic] private static double[]? clipA, clipB;

    public static List<Polygon2D> ExtendedSlice(Polygon2D target, IReadOnlyList<Vector2> cutter) => ExtendedSlice(new[] { target }, cutter);

    public static List<Polygon2D> ExtendedSlice(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter) => Slice(target, cutter, integer: true);

    public static List<Polygon2D> PolygonSlice(Polygon2D target, IReadOnlyList<Vector2> cutter) => PolygonSlice(new[] { target }, cutter);

    public static List<Polygon2D> PolygonSlice(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter) => Slice(target, cutter, integer: false);

    /// <summary>Whether no part of the polygon lies outside the container (touching its edge counts as inside).</summary>
    /// <remarks>
    /// Containers are circle polygons, convex: the area of the outline outside them is worked out
    /// directly (the outline clipped by each edge's half-plane in turn), with no clipper run and nothing
    /// allocated. Other containers go through the clipper. Either way less than <see cref="MissArea"/>
    /// outside counts as inside.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsWhollyInside(Polygon2D polygon, IReadOnlyList<Vector2> container)
    {
        var outer = polygon.Outer;
        if (outer.Length < 3) return true;
        if (container.Count < 3) return false;
        int turn = ConvexTurn(container);
        if (turn != 0 && AllFinite(outer))
        {
            double outside = Math.Abs(SignedArea(outer)) - Math.Abs(ClippedArea(outer, container, turn));
            return outside < MissArea;
        }
        var subject = new Paths64();
        ClipperPaths.AddPath64(subject, outer, positive: true);
        var clip = new Paths64();
        ClipperPaths.AddPath64(clip, container, positive: true);
        if (subject.Count == 0) return true;
        if (clip.Count == 0) return false;
        var rest = Clipper.Difference(subject, clip, FillRule.NonZero);
        return Math.Abs(Clipper.Area(rest)) / (ClipperPaths.Scale * ClipperPaths.Scale) < MissArea;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Polygon2D> Slice(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter, bool integer)
    {
        var result = new List<Polygon2D>();
        if (cutter.Count < 3) return result;
        Vector2 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        foreach (var p in cutter) { cmin = Vector2.Min(cmin, p); cmax = Vector2.Max(cmax, p); }
        List<Polygon2D>? reached = null;
        bool[]? isReached = null;
        for (int i = 0; i < target.Count; i++)
        {
            if (!Overlaps(target[i].Outer, cmin, cmax)) continue;
            (reached ??= new List<Polygon2D>()).Add(target[i]);
            (isReached ??= new bool[target.Count])[i] = true;
        }
        if (reached == null) return result;
        var pieces = integer ? Clip64(reached, cutter) : ClipD(reached, cutter);
        if (pieces == null) return result;
        for (int i = 0; i < target.Count; i++) if (!isReached![i]) result.Add(target[i]);
        if (pieces.Count == 0 && result.Count == 0) result.AddRange(reached);
        else result.AddRange(pieces);
        return result;
    }

    /// <summary>What is left of the polygons; null when the cut removed (next to) nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Polygon2D>? Clip64(List<Polygon2D> target, IReadOnlyList<Vector2> cutter)
    {
        var subject = ClipperPaths.ToPaths64(target);
        var clip = new Paths64();
        ClipperPaths.AddPath64(clip, cutter, positive: true);
        if (subject.Count == 0 || clip.Count == 0) return null;
        var c = new Clipper64();
        c.AddSubject(subject);
        c.AddClip(clip);
        var tree = new PolyTree64();
        c.Execute(ClipType.Difference, FillRule.NonZero, tree);
        // Targets are a shape's clean islands (no overlaps), so the signed sum is their area.
        double before = Math.Abs(Clipper.Area(subject));
        double after = Math.Abs(ClipperPaths.Area(tree));
        if ((before - after) / (ClipperPaths.Scale * ClipperPaths.Scale) < MissArea) return null;
        var pieces = new List<Polygon2D>();
        ClipperPaths.Collect(tree, pieces);
        return pieces;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Polygon2D>? ClipD(List<Polygon2D> target, IReadOnlyList<Vector2> cutter)
    {
        var subject = ClipperPaths.ToPathsD(target);
        var clip = new PathsD();
        ClipperPaths.AddPathD(clip, cutter, positive: true);
        if (subject.Count == 0 || clip.Count == 0) return null;
        var c = new ClipperD(DecimalPlaces);
        c.AddSubject(subject);
        c.AddClip(clip);
        var tree = new PolyTreeD();
        c.Execute(ClipType.Difference, FillRule.NonZero, tree);
        double before = Math.Abs(Clipper.Area(subject));
        double after = Math.Abs(ClipperPaths.Area(tree));
        if (before - after < MissArea) return null;
        var pieces = new List<Polygon2D>();
        ClipperPaths.Collect(tree, pieces);
        return pieces;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Overlaps(Vector2[] outline, Vector2 cmin, Vector2 cmax)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return min.X <= cmax.X && max.X >= cmin.X && min.Y <= cmax.Y && max.Y >= cmin.Y;
    }

    /// <summary>+1 for a convex counter-clockwise path, −1 for a convex clockwise one, 0 when not convex (or not usable).</summary>
    private static int ConvexTurn(IReadOnlyList<Vector2> path)
    {
        int n = path.Count, sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % n];
            var c = path[(i + 2) % n];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y)) return 0;
            double cross = ((double)b.X - a.X) * ((double)c.Y - b.Y) - ((double)b.Y - a.Y) * ((double)c.X - b.X);
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return 0;
        }
        if (sign == 0) return 0;
        // A convex-looking path that winds round more than once is no convex polygon.
        double turned = 0;
        for (int i = 0; i < n; i++)
        {
            var a = path[i]; var b = path[(i + 1) % n]; var c = path[(i + 2) % n];
            var u = b - a; var v = c - b;
            if (u == Vector2.Zero || v == Vector2.Zero) continue;
            turned += Math.Atan2((double)u.X * v.Y - (double)u.Y * v.X, (double)u.X * v.X + (double)u.Y * v.Y);
        }
        return Math.Abs(turned) < 2 * Math.PI + 1e-3 ? sign : 0;
    }

    private static bool AllFinite(Vector2[] pts)
    {
        foreach (var p in pts) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        return true;
    }

    private static double SignedArea(Vector2[] pts)
    {
        double a = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) a += (double)pts[j].X * pts[i].Y - (double)pts[i].X * pts[j].Y;
        return a * 0.5;
    }

    /// <summary>
    /// Signed area of the outline clipped to a convex container (Sutherland–Hodgman, one half-plane per
    /// container edge). A concave outline clips into a path with zero-width bridges between its parts;
    /// they add no area, so the shoelace sum is still the area of the intersection.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double ClippedArea(Vector2[] outline, IReadOnlyList<Vector2> container, int turn)
    {
        int n = outline.Length;
        double[] src = clipA ??= new double[64], dst = clipB ??= new double[64];
        Reserve(ref src, 2 * n, 0);
        for (int i = 0; i < n; i++) { src[2 * i] = outline[i].X; src[2 * i + 1] = outline[i].Y; }
        int m = container.Count;
        for (int e = 0; e < m && n > 0; e++)
        {
            double ax = container[e].X, ay = container[e].Y;
            double ex = container[(e + 1) % m].X - ax, ey = container[(e + 1) % m].Y - ay;
            if (ex == 0 && ey == 0) continue;
            // A pass keeps each inside point and adds one per crossing: at most twice as many points.
            Reserve(ref src, 4 * n, 2 * n);
            Reserve(ref dst, 4 * n, 0);
            int k = 0;
            double px = src[2 * (n - 1)], py = src[2 * (n - 1) + 1];
            double ps = turn * (ex * (py - ay) - ey * (px - ax));
            for (int i = 0; i < n; i++)
            {
                double qx = src[2 * i], qy = src[2 * i + 1];
                double qs = turn * (ex * (qy - ay) - ey * (qx - ax));
                if ((qs >= 0) != (ps >= 0))
                {
                    double t = ps / (ps - qs);
                    dst[k++] = px + (qx - px) * t;
                    dst[k++] = py + (qy - py) * t;
                }
                if (qs >= 0) { dst[k++] = qx; dst[k++] = qy; }
                px = qx; py = qy; ps = qs;
            }
            n = k / 2;
            (src, dst) = (dst, src);
        }
        clipA = src;
        clipB = dst;
        double a = 0;
        for (int i = 0, j = n - 1; i < n; j = i++) a += src[2 * j] * src[2 * i + 1] - src[2 * i] * src[2 * j + 1];
        return a * 0.5;
    }

    private static void Reserve(ref double[] buffer, int length, int keep)
    {
        if (buffer.Length >= length) return;
        var grown = new double[Math.Max(length, 2 * buffer.Length)];
        Array.Copy(buffer, grown, keep);
        buffer = grown;
    }
}
