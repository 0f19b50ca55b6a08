/*
 * Checks quadratic and cubic Bezier curves: arc length, clamped evaluation, normals, and the
 * search for the parameter at a given length. Reference lengths come from PolylineLength, fed by
 * Quad and Cubic, which work the curve out again in double precision so that the reference does
 * not lean on the evaluation under test. The other tests use curves simple enough to check by
 * hand, or degenerate ones where a division by zero would otherwise show up.
 */
using System.Numerics;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class BezierTests
{
    // Arc length of a fine polyline in double precision: the reference the quadrature must meet.
    private static double PolylineLength(Func<double, (double x, double y)> point, int segments = 200_000)
    {
        // Chords cut corners, so the sum approaches the true length from below; with 200,000 of
        // them the shortfall is far smaller than the tolerances used here.
        double sum = 0;
        var prev = point(0);
        for (int i = 1; i <= segments; i++)
        {
            // Dividing the index afresh, instead of adding up a step, makes the last sample
            // exactly t = 1.
            var p = point((double)i / segments);
            sum += Math.Sqrt((p.x - prev.x) * (p.x - prev.x) + (p.y - prev.y) * (p.y - prev.y));
            prev = p;
        }
        return sum;
    }

    private static (double, double) Quad(Bezier2 c, double t)
    {
        double u = 1 - t;
        return (u * u * c.p0.X + 2 * u * t * c.p1.X + t * t * c.p2.X, u * u * c.p0.Y + 2 * u * t * c.p1.Y + t * t * c.p2.Y);
    }

    private static (double, double) Cubic(Bezier3 c, double t)
    {
        double u = 1 - t;
        double a = u * u * u, b = 3 * u * u * t, d = 3 * u * t * t, e = t * t * t;
        return (a * c.p0.X + b * c.p1.X + d * c.p2.X + e * c.p3.X, a * c.p0.Y + b * c.p1.Y + d * c.p2.Y + e * c.p3.Y);
    }

    public static TheoryData<Bezier2> QuadraticCurves => new()
    {
        new Bezier2(new(0, 0), new(1, 0), new(2, 0)),      // straight, length 2
        new Bezier2(new(-1, 0), new(0, 1), new(1, 0)),     // the dashed curve's default arch
        new Bezier2(new(0, 0), new(6, 9), new(12, -3)),    // a thrown path a few metres long
        new Bezier2(new(0, 0), new(4, 4), new(0, 2)),      // turning back on itself
    };

    [Theory]
    [MemberData(nameof(QuadraticCurves))]
    public void Quadratic_arc_length_matches_a_fine_polyline(Bezier2 curve)
    {
        double reference = PolylineLength(t => Quad(curve, t));
        // Comparing the ratio with 1 makes the tolerance relative, about 0.05 %, so short and long
        // curves are held to the same standard.
        Assert.Equal(1.0, curve.GetQuadraticArcLength(0f, 1f) / reference, 3);
    }

    [Fact]
    public void Quadratic_arc_length_of_a_smooth_arch_is_accurate_to_single_precision()
    {
        var curve = new Bezier2(new(-1, 0), new(0, 1), new(1, 0));
        // Closed form of this parabola's length: sqrt(2) + asinh(1).
        Assert.Equal(Math.Sqrt(2) + Math.Asinh(1), curve.GetQuadraticArcLength(0f, 1f), 5);
    }

    [Fact]
    public void Cubic_arc_length_matches_a_fine_polyline()
    {
        var curve = new Bezier3(new(0, 0), new(1, 2), new(3, 2), new(4, 0));
        double reference = PolylineLength(t => Cubic(curve, t));
        Assert.Equal(1.0, curve.GetCubicArcLength(0f, 1f) / reference, 3);
        // No tolerance here: the length up to a parameter must be the very same float as the
        // length over the range from 0.
        Assert.Equal(curve.GetCubicArcLength(0f, 0.4f), curve.GetCubicArcLengthAtParam(0.4f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void Parameters_outside_the_curve_are_clamped_in_every_evaluation(float t, float clamped)
    {
        var q = new Bezier2(new(0, 0), new(1, 3), new(4, 1));
        var c = new Bezier3(new(0, 0), new(1, 3), new(3, -2), new(4, 1));
        // Exact equality works because clamping happens before evaluation: t = 1.5 has to run the
        // same arithmetic as t = 1.
        Assert.Equal(q.GetQuadraticPoint(clamped), q.GetQuadraticPoint(t));
        Assert.Equal(q.GetQuadraticFirstDerivative(clamped), q.GetQuadraticFirstDerivative(t));
        Assert.Equal(c.GetCubicPoint(clamped), c.GetCubicPoint(t));
        Assert.Equal(c.GetCubicFirstDerivative(clamped), c.GetCubicFirstDerivative(t));
    }

    [Fact]
    public void Normal_is_the_unit_derivative_turned_counter_clockwise_and_zero_where_the_curve_stalls()
    {
        // Evenly spaced control points give a constant derivative of 2 * (3, 0) = (6, 0), hence
        // gradient 6 and normal (0, 1) at any parameter.
        var q = new Bezier2(new(0, 0), new(3, 0), new(6, 0));
        Assert.Equal(new Vector2(0, 1), q.GetQuadraticFirstDerivativeNormal(0.3f));
        Assert.Equal(6f, q.GetQuadraticGradient(0.3f), 5);
        // Four equal control points have a zero derivative; normalising it would yield NaN, so a
        // zero normal is the agreed answer.
        var point = new Bezier3(new(2, 2), new(2, 2), new(2, 2), new(2, 2));
        Assert.Equal(Vector2.Zero, point.GetCubicFirstDerivativeNormal(0.5f));
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.7f)]
    [InlineData(3.1f)]
    [InlineData(9.9f)]
    public void Parameter_at_length_inverts_the_arc_length(float length)
    {
        // Both curves must be longer than 9.9, or the round trip would stop at the end. The
        // quadratic's ends are 12.37 apart, and the cubic passes (3.625, 3.75), which makes it
        // longer than 10.9.
        var q = new Bezier2(new(0, 0), new(6, 9), new(12, -3));
        var c = new Bezier3(new(0, 0), new(1, 5), new(6, 5), new(8, 0));
        Assert.Equal(length, q.GetQuadraticArcLengthAtParam(q.GetQuadraticArcParameterAtLength(length)), 3);
        Assert.Equal(length, c.GetCubicArcLengthAtParam(c.GetCubicArcParameterAtLength(length)), 3);
    }

    [Fact]
    public void A_length_beyond_the_end_gives_a_parameter_above_one_whose_point_is_the_end()
    {
        var q = new Bezier2(new(0, 0), new(2, 2), new(4, 0));
        float total = q.GetQuadraticArcLength(0f, 1f);
        float t = q.GetQuadraticArcParameterAtLength(total + 1f);
        Assert.True(t > 1f, $"t = {t}");
        // Evaluation clamps the parameter to 1, so an overshooting length still lands exactly on
        // p2.
        Assert.Equal(q.p2, q.GetQuadraticPoint(t));
    }

    [Fact]
    public void A_curve_of_zero_length_answers_the_start_instead_of_dividing_by_zero()
    {
        var q = new Bezier2(new(1, 1), new(1, 1), new(1, 1));
        var c = new Bezier3(new(1, 1), new(1, 1), new(1, 1), new(1, 1));
        Assert.Equal(0f, q.GetQuadraticArcParameterAtLength(0.5f));
        Assert.Equal(0f, c.GetCubicArcParameterAtLength(0.5f));
    }
}
