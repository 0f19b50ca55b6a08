/*
 * Tests PolygonSlicer.IsWhollyInside, which decides whether a leftover piece counts as a crumb,
 * and the slicer's handling of shapes it misses or swallows. Hand-made cases cover the edges of
 * the rule, and random outlines are then compared with an exact Clipper difference. The rule goes
 * by area: a piece is inside when less than PolygonSlicer.MissArea of it sticks out of the
 * container, so a very thin spike does not count.
 */
using System.Numerics;
using Clipper2Lib;
using Engine;
using Xunit;

namespace Engine.Tests.Destructible;

/// <summary>The crumb test: whether a piece lies wholly inside the rim circle (or any container).</summary>
public class InsideTestTests
{
    /// <summary>
    /// A 30-sided polygon with its vertices 1.4 from the centre; its sides run slightly closer in.
    /// The vertex count is given outright, so the static default cannot change it.
    /// </summary>
    private static readonly Vector2[] Rim = CirclePolygon.Create(Vector2.Zero, 2.8f, 30);

    private static Vector2[] Square(Vector2 centre, float size) =>
        new[] { centre + new Vector2(-size, -size) / 2, centre + new Vector2(size, -size) / 2, centre + new Vector2(size, size) / 2, centre + new Vector2(-size, size) / 2 };

    /// <summary>
    /// Each row is a label, the outline, the container and the expected answer. In the "past the
    /// rim's sides" row the square's right edge is at 1.40 and its corners at y = ±0.25, about 1.42
    /// from the centre and so beyond the rim's 1.4. Degenerate input follows the area rule: two
    /// points have no area to stick out and count as inside, while a container of two points
    /// encloses nothing.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "well inside", Square(new Vector2(0.2f, -0.3f), 1f), Rim, true },
        new object[] { "clockwise, inside", Square(Vector2.Zero, 1f).Reverse().ToArray(), Rim, true },
        new object[] { "a corner on the rim's vertex", new[] { Vector2.Zero, Rim[0], Rim[1] }, Rim, true },
        new object[] { "past the rim's sides by its corner", Square(new Vector2(1.39f - 0.25f + 0.01f, 0), 0.5f), Rim, false },
        new object[] { "a hair's spike out (less than a square millimetre)", new[] { new Vector2(-0.5f, -0.5f), new Vector2(1.3f, -0.00005f), new Vector2(1.405f, 0), new Vector2(1.3f, 0.00005f), new Vector2(-0.5f, 0.5f) }, Rim, true },
        new object[] { "a U whose arms reach out", new[] { new Vector2(-1, -1.2f), new Vector2(1, -1.2f), new Vector2(1, 1.5f), new Vector2(0.8f, 1.5f), new Vector2(0.8f, -1), new Vector2(-0.8f, -1), new Vector2(-0.8f, 1.5f), new Vector2(-1, 1.5f) }, Rim, false },
        new object[] { "a U inside", new[] { new Vector2(-0.6f, -0.6f), new Vector2(0.6f, -0.6f), new Vector2(0.6f, 0.6f), new Vector2(0.4f, 0.6f), new Vector2(0.4f, -0.4f), new Vector2(-0.4f, -0.4f), new Vector2(-0.4f, 0.6f), new Vector2(-0.6f, 0.6f) }, Rim, true },
        new object[] { "far away", Square(new Vector2(10, 0), 1f), Rim, false },
        new object[] { "covering the rim", Square(Vector2.Zero, 5f), Rim, false },
        // A notched container is not convex: the general clip decides, and the notch is outside.
        new object[] { "in the notch of a concave container", Square(new Vector2(0, 0.8f), 0.3f), new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(0.3f, 1), new Vector2(0, 0.2f), new Vector2(-0.3f, 1), new Vector2(-1, 1) }, false },
        new object[] { "beside the notch", Square(new Vector2(0.6f, 0), 0.3f), new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(0.3f, 1), new Vector2(0, 0.2f), new Vector2(-0.3f, 1), new Vector2(-1, 1) }, true },
        new object[] { "two points are no polygon", new[] { Vector2.Zero, Vector2.One }, Rim, true },
        new object[] { "a container of two points holds nothing", Square(Vector2.Zero, 0.1f), new[] { Vector2.Zero, Vector2.One }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PiecesInsideTheRimAreCrumbs(string name, Vector2[] outline, Vector2[] container, bool inside)
    {
        // The label is the failure message, so a failing row can be told from the others.
        Assert.True(inside == PolygonSlicer.IsWhollyInside(new Polygon2D(outline), container), name);
    }

    [Fact]
    public void RandomPiecesAroundTheRimAgreeWithAnExactClip()
    {
        var rand = new Random(11);
        int insideCount = 0;
        for (int n = 0; n < 400; n++)
        {
            // Star-shaped outlines of 3 to 12 points somewhere about the rim's edge.
            var centre = new Vector2(rand.NextSingle() * 3 - 1.5f, rand.NextSingle() * 3 - 1.5f);
            int k = 3 + rand.Next(10);
            float reach = 0.05f + rand.NextSingle() * 0.8f;
            var outline = Enumerable.Range(0, k).Select(i =>
            {
                // The random part is at most 0.8 of a slot, so each angle stays ahead of the one
                // before and the points go round in order.
                float a = MathF.Tau * (i + rand.NextSingle() * 0.8f) / k;
                // The distance from the centre varies from 0.3 to 1.3 times reach, which makes
                // many of the outlines concave.
                return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach * (0.3f + rand.NextSingle());
            }).ToArray();
            var subject = new Paths64 { PolygonDecomposition.ToPath64(outline) };
            // Clipper reads direction as sign, so a negative outline is reversed in place before
            // clipping.
            if (!Clipper.IsPositive(subject[0])) subject[0].Reverse();
            var clip = new Paths64 { PolygonDecomposition.ToPath64(Rim) };
            // Subject minus rim leaves the part that sticks out. Dividing by 1e8 turns the area
            // back into square metres, as the integer coordinates are scaled by 10,000 on each
            // axis.
            double outside = Math.Abs(Clipper.Area(Clipper.Difference(subject, clip, FillRule.NonZero))) / 1e8;
            // Right at the threshold the two measures may round either way.
            if (Math.Abs(outside - PolygonSlicer.MissArea) < 1e-7) continue;
            bool expected = outside < PolygonSlicer.MissArea;
            if (expected) insideCount++;
            Assert.True(expected == PolygonSlicer.IsWhollyInside(new Polygon2D(outline), Rim), $"case {n}: {outside} m² outside");
        }
        // Guards the sample itself: if nearly all the outlines fell on one side, a test that gave
        // a constant answer could almost pass.
        Assert.InRange(insideCount, 40, 360);
    }

    [Fact]
    public void TheSlicerHandsBackWhatItMissesAsItWasAndOnlyTheOthersAreCut()
    {
        var near = new Polygon2D(Square(Vector2.Zero, 4f));
        var far = new Polygon2D(Square(new Vector2(10, 0), 2f));
        var swallowed = new Polygon2D(Square(new Vector2(0, 3), 0.3f));
        // The circle has radius 1.15 and dips to y = 1.35, which is 0.65 below the top edge of the
        // near square at 2. The small square's farthest corner is about 0.67 from the centre, so
        // it is swallowed whole.
        var hole = CirclePolygon.Create(new Vector2(0, 2.5f), 2.3f, 30);
        foreach (var extended in new[] { true, false })
        {
            // Both slicers must give the same layout: untouched polygons first, as the same
            // objects, and then the cut ones. The near square of 16 loses about 0.96 and keeps
            // about 15.04. In the last check the small hole's box overlaps the far square's corner
            // (11, 1), but that corner is about 0.212 from the hole's centre and its radius is
            // 0.2, so a test on boxes alone would wrongly report a hit.
            var pieces = extended ? PolygonSlicer.ExtendedSlice(new[] { near, far, swallowed }, hole) : PolygonSlicer.PolygonSlice(new[] { near, far, swallowed }, hole);
            Assert.Same(far, pieces[0]);
            Assert.Equal(2, pieces.Count); // the bitten square and the untouched one; the swallowed pebble is gone
            // A bite of the circle below the square's top edge, a segment of about 0.96 m².
            Assert.InRange(pieces[1].Area, 14.95f, 15.15f);
            // A hole that reaches nothing gives nothing to change, even with shapes in its box.
            Assert.Empty(extended ? PolygonSlicer.ExtendedSlice(new[] { far }, CirclePolygon.Create(new Vector2(11.15f, 1.15f), 0.4f, 30)) : PolygonSlicer.PolygonSlice(new[] { far }, CirclePolygon.Create(new Vector2(11.15f, 1.15f), 0.4f, 30)));
        }
    }
}
