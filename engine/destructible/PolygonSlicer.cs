using System.Numerics;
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
/// </summary>
public static class PolygonSlicer
{
    /// <summary>Less area than this (m²) removed by a cut counts as a miss.</summary>
    public const double MissArea = 1e-6;
    private const int DecimalPlaces = 4;

    public static List<Polygon2D> ExtendedSlice(Polygon2D target, IReadOnlyList<Vector2> cutter) => ExtendedSlice(new[] { target }, cutter);

    public static List<Polygon2D> ExtendedSlice(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter)
    {
        var result = new List<Polygon2D>();
        if (cutter.Count < 3 || !BoundsOverlap(target, cutter)) return result;
        var subject = ClipperPaths.ToPaths64(target);
        var clip = new Paths64();
        ClipperPaths.AddPath64(clip, cutter, positive: true);
        if (subject.Count == 0 || clip.Count == 0) return result;
        var c = new Clipper64();
        c.AddSubject(subject);
        c.AddClip(clip);
        var tree = new PolyTree64();
        c.Execute(ClipType.Difference, FillRule.NonZero, tree);
        // Targets are a shape's clean islands (no overlaps), so the signed sum is their area.
        double before = Math.Abs(Clipper.Area(subject));
        double after = Math.Abs(Clipper.Area(Clipper.PolyTreeToPaths64(tree)));
        if ((before - after) / (ClipperPaths.Scale * ClipperPaths.Scale) < MissArea) return result;
        ClipperPaths.Collect(tree, result);
        if (result.Count == 0) result.AddRange(target);
        return result;
    }

    public static List<Polygon2D> PolygonSlice(Polygon2D target, IReadOnlyList<Vector2> cutter) => PolygonSlice(new[] { target }, cutter);

    public static List<Polygon2D> PolygonSlice(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter)
    {
        var result = new List<Polygon2D>();
        if (cutter.Count < 3 || !BoundsOverlap(target, cutter)) return result;
        var subject = ClipperPaths.ToPathsD(target);
        var clip = new PathsD();
        ClipperPaths.AddPathD(clip, cutter, positive: true);
        if (subject.Count == 0 || clip.Count == 0) return result;
        var c = new ClipperD(DecimalPlaces);
        c.AddSubject(subject);
        c.AddClip(clip);
        var tree = new PolyTreeD();
        c.Execute(ClipType.Difference, FillRule.NonZero, tree);
        double before = Math.Abs(Clipper.Area(subject));
        double after = Math.Abs(Clipper.Area(Clipper.PolyTreeToPathsD(tree)));
        if (before - after < MissArea) return result;
        ClipperPaths.Collect(tree, result);
        if (result.Count == 0) result.AddRange(target);
        return result;
    }

    /// <summary>Whether no part of the polygon lies outside the container (touching its edge counts as inside).</summary>
    public static bool IsWhollyInside(Polygon2D polygon, IReadOnlyList<Vector2> container)
    {
        var subject = new Paths64();
        ClipperPaths.AddPath64(subject, polygon.Outer, positive: true);
        var clip = new Paths64();
        ClipperPaths.AddPath64(clip, container, positive: true);
        if (subject.Count == 0) return true;
        if (clip.Count == 0) return false;
        var outside = Clipper.Difference(subject, clip, FillRule.NonZero);
        return Math.Abs(Clipper.Area(outside)) / (ClipperPaths.Scale * ClipperPaths.Scale) < MissArea;
    }

    private static bool BoundsOverlap(IReadOnlyList<Polygon2D> target, IReadOnlyList<Vector2> cutter)
    {
        Vector2 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        foreach (var p in cutter) { cmin = Vector2.Min(cmin, p); cmax = Vector2.Max(cmax, p); }
        foreach (var poly in target)
        {
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in poly.Outer) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            if (min.X <= cmax.X && max.X >= cmin.X && min.Y <= cmax.Y && max.Y >= cmin.Y) return true;
        }
        return false;
    }
}
