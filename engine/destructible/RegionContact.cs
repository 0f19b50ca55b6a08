using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>Whether a convex piece meets a region (paths with holes), exactly, on the integer grid.</summary>
internal static class RegionContact
{
    /// <summary>
    /// Whether a convex piece (counter-clockwise) meets the region at all, edges touching included: a
    /// piece that only touches it is redone too, which costs a little and is never wrong.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Meets(Path64 piece, Paths64 region)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        long sx = 0, sy = 0;
        foreach (var p in piece)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            sx += p.X; sy += p.Y;
        }
        var centre = new Point64(sx / piece.Count, sy / piece.Count);
        int winding = 0;
        foreach (var path in region)
        {
            long pminX = long.MaxValue, pminY = long.MaxValue, pmaxX = long.MinValue, pmaxY = long.MinValue;
            foreach (var p in path)
            {
                pminX = Math.Min(pminX, p.X); pmaxX = Math.Max(pmaxX, p.X);
                pminY = Math.Min(pminY, p.Y); pmaxY = Math.Max(pmaxY, p.Y);
            }
            if (pmaxX < minX || pminX > maxX || pmaxY < minY || pminY > maxY) continue;
            for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
            {
                var a = path[j];
                var b = path[i];
                if (Math.Max(a.X, b.X) < minX || Math.Min(a.X, b.X) > maxX || Math.Max(a.Y, b.Y) < minY || Math.Min(a.Y, b.Y) > maxY) continue;
                for (int k = 0, l = piece.Count - 1; k < piece.Count; l = k++)
                    if (SegmentsMeet(a, b, piece[l], piece[k])) return true;
            }
            // No edges meet: the path lies wholly inside the piece, or the piece wholly inside or outside the path.
            if (InsideConvex(path[0], piece)) return true;
            var where = Clipper.PointInPolygon(centre, path);
            if (where == PointInPolygonResult.IsOn) return true;
            if (where == PointInPolygonResult.IsInside) winding += Clipper.IsPositive(path) ? 1 : -1;
        }
        return winding != 0;
    }

    private static bool InsideConvex(Point64 p, Path64 convex)
    {
        for (int k = 0, l = convex.Count - 1; k < convex.Count; l = k++)
            if (PolygonDecomposition.Cross(convex[l], convex[k], p) < 0) return false;
        return true;
    }

    private static bool SegmentsMeet(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        int d1 = Math.Sign(PolygonDecomposition.Cross(c, d, a)), d2 = Math.Sign(PolygonDecomposition.Cross(c, d, b));
        int d3 = Math.Sign(PolygonDecomposition.Cross(a, b, c)), d4 = Math.Sign(PolygonDecomposition.Cross(a, b, d));
        if (d1 * d2 < 0 && d3 * d4 < 0) return true;
        return (d1 == 0 && Within(c, d, a)) || (d2 == 0 && Within(c, d, b)) || (d3 == 0 && Within(a, b, c)) || (d4 == 0 && Within(a, b, d));
    }

    /// <summary>For a point on the line through a and b: whether it lies between them.</summary>
    private static bool Within(Point64 a, Point64 b, Point64 p) =>
        Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);
}
