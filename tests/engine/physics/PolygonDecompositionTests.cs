/*
 * Takes outlines through the three stages of PolygonDecomposition and checks the result. Clean
 * turns the float paths into integer ones under the even-odd rule, Triangulate fills a list with
 * triangles, and MergeConvex joins those into pieces of at most eight corners. Shape is then
 * judged by the turn at each corner, and coverage by comparing areas.
 */
using System.Numerics;
using Clipper2Lib;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Triangles merged into convex pieces: every piece convex and small enough, together exactly the polygon.</summary>
public class PolygonDecompositionTests
{
    /// <summary>
    /// The two base corners run left to right and the wavy top runs back from x = 10 to x = -10, so
    /// the outline is counter-clockwise. The division by top - 1 needs top to be at least 2.
    /// </summary>
    private static Vector2[] Hill(int top)
    {
        var pts = new List<Vector2> { new(-10, -3), new(10, -3) };
        for (int i = 0; i < top; i++)
        {
            float x = 10 - 20f * i / (top - 1);
            pts.Add(new Vector2(x, 2 + 0.4f * MathF.Sin(x * 1.3f) + 0.15f * MathF.Sin(x * 4.1f)));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Cross product of o→a and o→b: positive for a left turn, zero for a straight run. (0,0),
    /// (1,0), (1,1) gives 1.
    /// </summary>
    private static long Turn(Point64 o, Point64 a, Point64 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector2[] Star(int points, float inner, float outer) =>
        Enumerable.Range(0, 2 * points).Select(i => new Vector2(MathF.Cos(MathF.PI * i / points), MathF.Sin(MathF.PI * i / points)) * (i % 2 == 0 ? outer : inner)).ToArray();

    private static Vector2[] Circle(float r, int n, bool clockwise) =>
        Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(MathF.Tau * i / n), (clockwise ? -1 : 1) * MathF.Sin(MathF.Tau * i / n)) * r).ToArray();

    public static IEnumerable<object[]> Polygons() => new[]
    {
        new object[] { "hill of 300 points", new[] { Hill(298) } },
        new object[] { "star of 40 points", new[] { Star(40, 1, 3) } },
        new object[] { "ring", new[] { Circle(3, 60, false), Circle(2, 45, true) } },
        new object[] { "plate with holes", new[] { new[] { new Vector2(-5, -1), new Vector2(5, -1), new Vector2(5, 1), new Vector2(-5, 1) }, Circle(0.5f, 30, true).Select(p => p + new Vector2(-2, 0)).ToArray(), Circle(0.6f, 30, true).Select(p => p + new Vector2(2.5f, 0.1f)).ToArray() } },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void MergedPiecesAreConvexAndTileThePolygon(string name, Vector2[][] paths)
    {
        var clean = PolygonDecomposition.Clean(new Paths64(paths.Select(p => PolygonDecomposition.ToPath64(p))), FillRule.EvenOdd);
        var triangles = new List<Point64[]>();
        Assert.True(PolygonDecomposition.Triangulate(clean, triangles), name);
        var pieces = PolygonDecomposition.MergeConvex(triangles, 8);

        // Fewer pieces than triangles shows that something was merged.
        Assert.True(pieces.Count < triangles.Count, $"{name}: {pieces.Count} pieces from {triangles.Count} triangles");
        foreach (var p in pieces)
        {
            Assert.InRange(p.Count, 3, 8);
            for (int i = 0; i < p.Count; i++)
                Assert.True(Turn(p[i], p[(i + 1) % p.Count], p[(i + 2) % p.Count]) > 0, $"{name}: a piece turns the wrong way or runs straight");
        }
        var asPaths = new Paths64(pieces.Select(p => new Path64(p)));
        double whole = Math.Abs(Clipper.Area(clean));
        double sum = asPaths.Sum(p => Clipper.Area(p));
        // Overlaps and gaps could cancel in the sum, so the area of the union must match as well.
        // Precision 0 rounds to whole square units of the integer grid.
        Assert.Equal(whole, sum, 0);
        Assert.Equal(whole, Math.Abs(Clipper.Area(Clipper.Union(asPaths, FillRule.NonZero))), 0);
    }
}
