/*
 * Checks that rebuilding the convex pieces after a cut reuses the ones it did not reach, and that
 * old and new pieces together still cover the shape. The lower-level tests run ShapeBuilder.Build
 * for a starting state, slice its islands' polygons, and hand the result back to Build along with
 * the earlier islands. The scene tests cut through DestructibleShapes.CutCircle inside a
 * PhysicsScene and compare mesh, collider, contacts and mass. Reuse counts go by array reference,
 * so an equal piece built anew does not count as kept. AssertTiles is the shared geometric check.
 */
using System.Numerics;
using Clipper2Lib;
using Engine;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Destructible;

internal static class ClipperPathsForTest
{
    /// <summary>Outline counter-clockwise, holes clockwise, on the grid.</summary>
    public static void Add(Paths64 into, Polygon2D polygon)
    {
        var outer = PolygonDecomposition.ToPath64(polygon.Outer);
        // Under non-zero filling the outline winds its inside to 1, and a hole turned the other
        // way brings that back to 0. A hole left turning like the outline would count 2 and be
        // filled in.
        if (!Clipper.IsPositive(outer)) outer.Reverse();
        into.Add(outer);
        foreach (var h in polygon.Holes)
        {
            var hole = PolygonDecomposition.ToPath64(h);
            if (Clipper.IsPositive(hole)) hole.Reverse();
            into.Add(hole);
        }
    }
}

/// <summary>
/// A cut redoes only what it reached: the slicer hands back the islands it missed, the builder keeps the
/// convex pieces clear of the change, and the collider keeps their fixtures. What is kept must still
/// tile the shape exactly, whatever the cut did to it.
/// </summary>
public class PartialRebuildTests
{
    /// <summary>
    /// Height of the hill in the shape's own space, between 1.45 and 2.55. The tests use it to put
    /// cut centres on the surface, so a moved or turned object needs the point transformed first.
    /// </summary>
    private static float TopAt(float x) => 2 + 0.4f * MathF.Sin(x * 1.3f) + 0.15f * MathF.Sin(x * 4.1f);

    /// <summary>A 20 m ground with a hilly top of many points: many convex pieces side by side.</summary>
    private static Polygon2D Hill(int top = 120)
    {
        // The bottom runs left to right and the top then runs back from x = 10 to x = -10, which
        // makes the outline counter-clockwise. With 120 points the top has one every 0.17 m. At
        // least 2 are needed, because the step divides by top - 1.
        var pts = new List<Vector2> { new(-10, -3), new(10, -3) };
        for (int i = 0; i < top; i++)
        {
            float x = 10 - 20f * i / (top - 1);
            pts.Add(new Vector2(x, TopAt(x)));
        }
        return new Polygon2D(pts.ToArray());
    }

    /// <summary>
    /// A plain sum, so ground covered by two pieces counts twice; AssertTiles relies on that to
    /// find overlaps.
    /// </summary>
    private static double Area(IEnumerable<Vector2[]> pieces)
    {
        double a = 0;
        foreach (var p in pieces) a += ConvexPolygon.Area(p);
        return a;
    }

    /// <summary>
    /// The pieces cover the island and nothing else, without overlapping one another. The physics welds
    /// points closer than a few millimetres, so what a piece may leave out or stick out by is a thin
    /// sliver along an edge: the drawing's own tolerance.
    /// </summary>
    private static void AssertTiles(ShapeBuilder.Island island)
    {
        const double scale = PolygonDecomposition.Scale;
        var pieces = new Paths64();
        foreach (var p in island.ConvexPieces) pieces.Add(PolygonDecomposition.ToPath64(p));
        var outline = new Paths64();
        ClipperPathsForTest.Add(outline, island.Polygon);
        double sum = Area(island.ConvexPieces);
        // Clipper measures in grid units, hence the division by scale squared. The union counts
        // shared ground once and the sum counts it per piece, so their difference is the overlap.
        double union = Math.Abs(Clipper.Area(Clipper.Union(pieces, FillRule.NonZero))) / (scale * scale);
        Assert.True(sum - union < 1e-5, $"pieces overlap by {sum - union} m²");
        foreach (var (what, region) in new[] { ("missing", Clipper.Difference(outline, pieces, FillRule.NonZero)), ("extra", Clipper.Difference(pieces, outline, FillRule.NonZero)) })
        {
            double total = 0;
            foreach (var path in region)
            {
                double area = Math.Abs(Clipper.Area(path)) / (scale * scale);
                double perimeter = 0;
                // j starts at the last point and then trails i by one, so the closing edge is
                // measured too.
                for (int i = 0, j = path.Count - 1; i < path.Count; j = i++) perimeter += Math.Sqrt(Math.Pow(path[i].X - path[j].X, 2) + Math.Pow(path[i].Y - path[j].Y, 2)) / scale;
                // Twice the area over the perimeter is about the width of a long strip. A strip 1
                // m by 2 mm gives 0.002 and passes; a square of 1 cm gives 2 * 0.0001 / 0.04 =
                // 0.005 and fails, small as it is.
                Assert.True(2 * area / perimeter < 0.003, $"{what}: a region of {area} m² and {perimeter} m round, no sliver");
                total += area;
            }
            // Slivers that pass one by one may still not add up to more than a thousandth of the
            // island.
            Assert.True(total < 1e-3 * island.Area, $"{what}: {total} m² of {island.Area} m²");
        }
    }

    private static List<Polygon2D> Cut(IEnumerable<ShapeBuilder.Island> islands, Vector2 centre, float size) =>
        PolygonSlicer.ExtendedSlice(islands.Select(i => i.Polygon).ToList(), CirclePolygon.Create(centre, size, 30));

    [Theory]
    [InlineData(-6f, 2.3f)]
    [InlineData(0f, 1.2f)]
    [InlineData(8.5f, 2.8f)]
    public void AHoleInAHillRedoesOnlyThePiecesNearIt(float x, float size)
    {
        var crumbs = new CrumbRules();
        var before = ShapeBuilder.Build(new[] { Hill() }, crumbs, out _);
        var pieces = Cut(before, new Vector2(x, TopAt(x)), size);
        var after = ShapeBuilder.Build(pieces, crumbs, before, out _);

        var island = Assert.Single(after);
        AssertTiles(island);
        // Compared by reference: only arrays carried over from the first build are found again.
        var old = new HashSet<Vector2[]>(before[0].ConvexPieces, ReferenceEqualityComparer.Instance);
        int kept = island.ConvexPieces.Count(old.Contains);
        // Counts the old pieces with a corner within size of x, whatever its height: for x = -6
        // and size 2.3 that is from -8.3 to -3.7. These may be lost; as many as all the others
        // must survive.
        int near = before[0].ConvexPieces.Count(p => p.Any(v => MathF.Abs(v.X - x) <= size));
        Assert.True(kept >= before[0].ConvexPieces.Count - near, $"kept {kept} of {before[0].ConvexPieces.Count} pieces, {near} lie near the hole");
        // As much ground as a build from scratch, within what the dropped slivers weigh.
        double whole = Area(ShapeBuilder.Build(pieces, crumbs, out _)[0].ConvexPieces);
        Assert.InRange(Area(island.ConvexPieces), whole - 1e-4, whole + 1e-4);
    }

    [Fact]
    public void ACutThroughTheMiddleSplitsTheIslandAndBothHalvesKeepTheirFarPieces()
    {
        var crumbs = new CrumbRules();
        // A bar 20 m long and 1 m thick with a wavy top, cut through by a 2.5 m hole in the middle.
        var top = Enumerable.Range(0, 80).Select(i => { float x = 10 - 20f * i / 79; return new Vector2(x, 0.5f + 0.1f * MathF.Sin(x * 3)); });
        // Same order as in Hill: bottom left to right, top right to left. The bar is 0.9 to 1.1 m
        // thick.
        var bar = new Polygon2D(new[] { new Vector2(-10, -0.5f), new Vector2(10, -0.5f) }.Concat(top).ToArray());
        var before = ShapeBuilder.Build(new[] { bar }, crumbs, out _);
        var after = ShapeBuilder.Build(Cut(before, Vector2.Zero, 2.5f), crumbs, before, out _);

        Assert.Equal(2, after.Count);
        var old = new HashSet<Vector2[]>(before[0].ConvexPieces, ReferenceEqualityComparer.Instance);
        foreach (var half in after)
        {
            AssertTiles(half);
            // The division drops the remainder: of 7 pieces, at least 4 must be old ones.
            Assert.True(half.ConvexPieces.Count(old.Contains) > half.ConvexPieces.Count / 2, "each half keeps most of its pieces");
            // The mean of a convex piece's corners lies inside it, so this catches a piece handed
            // to the wrong half.
            Assert.All(half.ConvexPieces, p => Assert.True(half.Polygon.Contains(p.Aggregate(Vector2.Zero, (s, v) => s + v) / p.Length)));
        }
    }

    [Fact]
    public void IslandsTheCutMissesKeepEveryPieceAndComeBackFromTheSlicerAsTheyWere()
    {
        var crumbs = new CrumbRules();
        // The rock begins at x = 11 and the hill ends at x = 10, so they stay two islands and x =
        // 10.5 tells them apart. The cut at x = 6 cannot reach past 8.3.
        var rockOutline = new Polygon2D(new[] { new Vector2(11, 0), new Vector2(15, 0), new Vector2(15, 2), new Vector2(13, 3), new Vector2(11, 2) });
        var before = ShapeBuilder.Build(new[] { rockOutline, Hill(60) }, crumbs, out _);
        Assert.Equal(2, before.Count);
        var rock = before.Single(i => i.Polygon.Outer.All(v => v.X > 10.5f));
        var polygons = before.Select(i => i.Polygon).ToList();
        var pieces = PolygonSlicer.ExtendedSlice(polygons, CirclePolygon.Create(new Vector2(6, TopAt(6)), 2.3f, 30));
        Assert.Contains(rock.Polygon, pieces);

        var after = ShapeBuilder.Build(pieces, crumbs, before, out _);
        var sameRock = after.Single(i => i.Polygon.Outer.All(v => v.X > 10.5f));
        Assert.Equal(rock.ConvexPieces, sameRock.ConvexPieces); // the very arrays
        AssertTiles(after.Single(i => i != sameRock));
    }

    [Fact]
    public void ManyCutsInARotatedShapeKeepPiecesThatTileItAndStayReused()
    {
        using var s = new PhysicsScene();
        var g = new GameObject("Ground");
        // An offset and a turn make local and world space differ, so a mix-up between them shows.
        g.Transform.Position2D = new Vector2(0.37f, -1.3f);
        g.Transform.Rotation = 17;
        var ground = g.AddComponent<DestructibleShape>();
        ground.SetPolygons(new[] { Hill() });
        // The fixed seed repeats the same cuts and sample points in each run.
        var rand = new Random(3);
        int reused = 0, total = 0;
        for (int i = 0; i < 25; i++)
        {
            // Taken anew before each cut, so reuse is measured against the previous state and not
            // against the uncut hill.
            var old = new HashSet<Vector2[]>(PiecesOf(ground), ReferenceEqualityComparer.Instance);
            float x = rand.NextSingle() * 18 - 9;
            var centre = g.Transform.TransformPoint(new Vector2(x, TopAt(x) - rand.NextSingle()));
            // Even rounds cut with extended on and odd ones with it off, so pieces kept from one
            // mode are carried into the other.
            DestructibleShapes.CutCircle(centre, 0.6f + rand.NextSingle() * 1.5f, 2.5f, extended: i % 2 == 0);
            if (ground.IsGone) break;
            var now = PiecesOf(ground);
            reused += now.Count(old.Contains);
            total += now.Count;
        }
        Assert.False(ground.IsGone);
        Assert.True(reused > total / 2, $"{reused} of {total} pieces were kept from the cut before");
        foreach (var island in ground.Islands) AssertTiles(island);
        // Drawing and physics agree.
        Assert.InRange(ground.Mesh.Area, ground.Area * 0.998f, ground.Area * 1.002f);
        // Nothing in this test steps the scene, so the transforms are synced by hand before the
        // collider is asked.
        Physics2D.SyncTransforms();
        var b = ground.WorldBounds;
        for (int k = 0; k < 3000; k++)
        {
            var p = new Vector2(b.Min.X + rand.NextSingle() * b.Size.X, b.Min.Y + rand.NextSingle() * b.Size.Y);
            // The mesh is asked in local space and the collider in world space. They may differ
            // only at points within 3 mm of the collider.
            bool drawn = ground.Mesh.Covers(g.Transform.InverseTransformPoint(p));
            if (drawn != ground.Collider.OverlapPoint(p)) Assert.True(ground.Collider.DistanceTo(p) <= 0.003f, $"{p} disagrees");
        }
    }

    private static List<Vector2[]> PiecesOf(DestructibleShape shape) => shape.Islands.SelectMany(i => i.ConvexPieces).ToList();

    [Fact]
    public void ABodyRestingOnTheGroundKeepsItsContactWhenAHoleIsCutElsewhere()
    {
        using var s = new PhysicsScene();
        var g = new GameObject("Ground");
        var ground = g.AddComponent<DestructibleShape>();
        ground.SetPolygons(new[] { Hill() });
        var box = PhysicsScene.Box(new Vector2(-6, TopAt(-6) + 0.6f), new Vector2(0.5f, 0.5f));
        var recorder = box.GameObject.AddComponent<ContactRecorder>();
        s.Seconds(2);
        Assert.Contains("enter Ground", recorder.Events);
        // Emptied once the box has landed, so an exit or a second enter caused by the far cut
        // would stand alone in the list.
        recorder.Events.Clear();

        DestructibleShapes.CutCircle(new Vector2(5, TopAt(5)), 2.3f, 2.8f);
        s.Seconds(0.5f);
        Assert.Empty(recorder.Events);

        // A hole under it takes its ground away: it falls in.
        float y = box.Position.Y;
        DestructibleShapes.CutCircle(box.Position, 2.3f, 2.8f);
        s.Seconds(0.5f);
        Assert.True(box.Position.Y < y - 0.3f, $"the box stayed at {box.Position.Y}");
    }

    [Fact]
    public void AShapeMovedSinceItsCollidersWereMadeIsRebuiltWholeAndStillAgrees()
    {
        using var s = new PhysicsScene();
        var g = new GameObject("Platform");
        var shape = g.AddComponent<DestructibleShape>();
        shape.SetPolygons(new[] { Hill() });
        // The step comes before the move, so the cut meets a shape whose pose has changed since.
        s.Steps(1);
        g.Transform.Position2D = new Vector2(3, 1);
        g.Transform.Rotation = -8;
        var centre = g.Transform.TransformPoint(new Vector2(0, TopAt(0)));
        Assert.Equal(1, DestructibleShapes.CutCircle(centre, 2.3f, 2.8f));
        Physics2D.SyncTransforms();
        // 0.6 m below the old surface is inside the hole and must be empty; the point 5 m to the
        // side must still be solid.
        Assert.Null(Physics2D.OverlapPoint(g.Transform.TransformPoint(new Vector2(0, TopAt(0) - 0.6f))));
        Assert.NotNull(Physics2D.OverlapPoint(g.Transform.TransformPoint(new Vector2(5, 0))));
        Assert.InRange(shape.Mesh.Area, shape.Area * 0.998f, shape.Area * 1.002f);
    }

    [Fact]
    public void TheWarmUpRunsACutThroughWithoutTouchingAnyScene()
    {
        // Run once before this test opens a scene and once inside one, where registry and collider
        // count can be checked for leftovers.
        Assert.True(DestructibleShapes.WarmUp());
        // It needs no runtime: nothing of it reaches the registry of the running test or its world.
        using var s = new PhysicsScene();
        Assert.True(DestructibleShapes.WarmUp());
        Assert.Empty(DestructibleShapes.All);
        Assert.Equal(0, PhysicsWorld2D.Current.ColliderCount);
    }

    [Fact]
    public void ABodyMadeOfAShapeWeighsWhatIsLeftOfItAfterACut()
    {
        using var s = new PhysicsScene();
        var g = new GameObject("Crate");
        var shape = g.AddComponent<DestructibleShape>();
        shape.Collider.Density = 2;
        shape.SetPolygons(new[] { Hill(40) });
        var body = g.AddComponent<Rigidbody2D>();
        // Without gravity the crate stays at the origin, so the local point (3, TopAt(3)) is also
        // the world point to cut at.
        body.GravityScale = 0;
        s.Steps(1);
        Assert.InRange(body.Mass, 2 * shape.Area * 0.999f, 2 * shape.Area * 1.001f);

        DestructibleShapes.CutCircle(new Vector2(3, TopAt(3)), 2.3f, 2.8f);
        s.Steps(1);
        // Area has shrunk by now, so a mass left over from before the cut would fall outside this
        // range.
        Assert.InRange(body.Mass, 2 * shape.Area * 0.998f, 2 * shape.Area * 1.002f);
        Assert.Same(body, shape.Collider.AttachedRigidbody);
    }
}
