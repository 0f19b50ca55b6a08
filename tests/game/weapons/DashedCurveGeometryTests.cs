/*
 * Checks how a curve is cut into dashes by arc length and how the dashes become a ribbon mesh.
 * DashPoints fills a list of points and a list of normals, with the same number of points for each
 * dash; RibbonMesh then uses that number to tell where one dash ends and the next begins. Straight
 * curves along x are used so that the x of a point is its arc length and the expected values can
 * be read off directly.
 */
using System.Numerics;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class DashedCurveGeometryTests
{
    /// <summary>
    /// Shared by both calls within one layout test, so DashPoints must empty the lists before
    /// filling them or the counts would add up.
    /// </summary>
    private readonly List<Vector2> points = new();
    private readonly List<Vector2> normals = new();

    // A straight quadratic along x runs at constant speed, so arc length and x agree.
    private static Bezier2 Line(float length) => new(Vector2.Zero, new(length / 2, 0), new(length, 0));

    /// <summary>
    /// The two branches also differ in gapAfterLastDash, yet both are held to the same expected
    /// points, so the flag must not alter these layouts.
    /// </summary>
    private float[] DashXs(float length, float strip, float gap, int subdivisions, bool cubic = false)
    {
        if (cubic)
            DashedCurveGeometry.DashPoints(new CubicArc(new Bezier3(Vector2.Zero, new(length / 3, 0), new(2 * length / 3, 0), new(length, 0))),
                strip, gap, subdivisions, points, normals, gapAfterLastDash: true);
        else
            DashedCurveGeometry.DashPoints(new QuadraticArc(Line(length)), strip, gap, subdivisions, points, normals, gapAfterLastDash: false);
        return points.Select(p => p.X).ToArray();
    }

    /// <summary>
    /// In the second row dashes start at 0, 1 and 2. The last would have its inner point at 2.25
    /// and its end at 2.5; both are pulled back to the curve's end, which is why 2.2 appears twice.
    /// </summary>
    public static TheoryData<float, float, float, int, float[]> Layouts => new()
    {
        // length, dash, gap, inner points -> x of every point
        { 2.2f, 0.5f, 0.5f, 0, [0f, 0.5f, 1f, 1.5f, 2f, 2.2f] },
        { 2.2f, 0.5f, 0.5f, 1, [0f, 0.25f, 0.5f, 1f, 1.25f, 1.5f, 2f, 2.2f, 2.2f] },
        { 0.3f, 0.5f, 0.5f, 2, [0f, 0.3f * 0 + 1f / 6f, 0.3f, 0.3f] },          // shorter than one dash: one dash of k + 2 points
        { 1.2f, 0.5f, 0f, 0, [0f, 0.5f, 0.5f, 1f, 1f, 1.2f] },                    // no gap: dashes touch
        { 1.7f, 1f, 0.25f, 0, [0f, 1f, 1.25f, 1.7f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Dashes_are_laid_along_the_curve_by_arc_length(float length, float strip, float gap, int k, float[] expected)
    {
        foreach (bool cubic in new[] { false, true })
        {
            var xs = DashXs(length, strip, gap, k, cubic);
            Assert.Equal(expected.Length, xs.Length);
            for (int i = 0; i < xs.Length; i++) Assert.Equal(expected[i], xs[i], 3);
            // A dash cut short still has k + 2 points. RibbonMesh depends on this, because it
            // groups points by count alone.
            Assert.Equal(0, xs.Length % (k + 2));
            Assert.All(normals, n => Assert.Equal(new Vector2(0, 1), n));
        }
    }

    /// <summary>
    /// NaN has its own row because a check such as strip &lt;= 0 is false for it and would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(0f, 0f)]
    public void A_dash_length_that_is_not_positive_gives_only_the_start_point(float strip, float gap)
    {
        var xs = DashXs(3f, strip, gap, 1);
        Assert.Equal([0f], xs);
    }

    [Fact]
    public void A_curve_of_zero_length_gives_only_its_start_point()
    {
        var p = new Vector2(2, 3);
        DashedCurveGeometry.DashPoints(new QuadraticArc(new Bezier2(p, p, p)), 0.5f, 0.5f, 2, points, normals, false);
        Assert.Equal([p], points);
        // A single point has no direction, so its normal is zero, but it is still added to keep
        // both lists the same length.
        Assert.Equal([Vector2.Zero], normals);
    }

    [Fact]
    public void A_dash_far_shorter_than_the_curve_stops_at_the_dash_ceiling()
    {
        // Without a ceiling this would ask for 1e6 / 0.002 = 500 million dashes.
        DashXs(1e6f, 1e-3f, 1e-3f, 0);
        Assert.InRange(points.Count, 2, 2 * DashedCurveGeometry.MaxDashes + 1);
    }

    [Fact]
    public void Ribbon_has_three_vertices_a_point_and_joins_points_only_within_a_dash()
    {
        var pts = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0), new(3, 0) };
        var nrm = Enumerable.Repeat(new Vector2(0, 1), 4).ToList();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        DashedCurveGeometry.RibbonMesh(pts, nrm, pointPerStrip: 2, width: 0.4f, vertices, triangles);

        Assert.Equal(12, vertices.Count);
        Assert.Equal(new Vector3(1, -0.2f, 0), vertices[3]);
        Assert.Equal(new Vector3(1, 0, 0), vertices[4]);
        Assert.Equal(new Vector3(1, 0.2f, 0), vertices[5]);
        // Point i owns vertices 3i to 3i + 2: lower edge, centre, upper edge. Each joined pair
        // takes four triangles, so two dashes give 24 indices. No triangle links vertices 3-5 with
        // 6-8, which keeps the gap open.
        Assert.Equal([3, 0, 4, 0, 1, 4, 4, 1, 5, 1, 2, 5, 9, 6, 10, 6, 7, 10, 10, 7, 11, 7, 8, 11], triangles);
    }
}
