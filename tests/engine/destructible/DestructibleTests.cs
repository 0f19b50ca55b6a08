/*
 * Exercises destructible shapes from slicing to rebuild: cutting circles out, dropping crumbs,
 * splitting off loose chunks, and keeping the registry of live shapes right. A test places shapes
 * in a PhysicsScene, cuts them either through PolygonSlicer followed by Rebuild or through
 * DestructibleShapes.CutCircle, and then checks areas, islands and overlaps. The central rule is
 * that the drawn mesh and the collider cover the same ground, which AssertDrawnMatchesPhysics
 * tests by sampling. Circle sizes passed to the cuts are diameters, the second one being the rim
 * inside which leftovers are removed.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Destructible;

public class DestructibleTests
{
    /// <summary>
    /// The outline is in local coordinates and the object is moved first, so the shape is already
    /// in place when SetPath builds it.
    /// </summary>
    private static DestructibleShape Shape(string name, Vector2 at, params Vector2[] outline)
    {
        var g = new GameObject(name);
        g.Transform.Position2D = at;
        var s = g.AddComponent<DestructibleShape>();
        s.SetPath(outline);
        return s;
    }

    /// <summary>
    /// Centred on the origin and listed counter-clockwise.
    /// </summary>
    private static Vector2[] Rect(float w, float h) => new[] { new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2) };

    /// <summary>Drawn triangles and physics agree: same area, and a point is inside the collider exactly when it is on a drawn triangle.</summary>
    private static void AssertDrawnMatchesPhysics(DestructibleShape shape, int samples = 4000, int seed = 1)
    {
        // Brings the collider up to date with the transforms; without it the samples could test an
        // old position.
        Physics2D.SyncTransforms();
        float islands = shape.Area, drawn = shape.Mesh.Area;
        // Allows 0.2 percent of the area plus a tiny constant, so an area of 60 may differ by
        // about 0.12. The floor of 1e-3 stops the margin from vanishing for shapes of almost no
        // area.
        Assert.True(MathF.Abs(islands - drawn) <= 0.002f * MathF.Max(islands, 1e-3f) + 1e-5f, $"islands {islands} vs drawn {drawn}");
        var b = shape.WorldBounds;
        var rand = new Random(seed);
        int mismatches = 0;
        for (int i = 0; i < samples; i++)
        {
            var p = new Vector2(b.Min.X + rand.NextSingle() * b.Size.X, b.Min.Y + rand.NextSingle() * b.Size.Y);
            bool physics = shape.Collider.OverlapPoint(p);
            // The collider is asked in world space but the mesh stores local points, so the sample
            // is taken back through the transform first.
            bool drawnHere = shape.Mesh.Covers(shape.Transform.InverseTransformPoint(p));
            // Rounding can put a point near an edge on different sides in the two tests, so a
            // disagreement within 0.003 of the collider is not counted.
            if (physics != drawnHere && shape.Collider.DistanceTo(p) > 0.003f) mismatches++;
        }
        Assert.True(mismatches == 0, $"{mismatches} of {samples} sample points disagree between drawing and physics");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HoleRemovesTheCirclePolygonsArea(bool extended)
    {
        using var s = new PhysicsScene();
        var ground = Shape("Ground", Vector2.Zero, Rect(12, 5));
        // Create is called below without a vertex count and takes this static default, which must
        // match the 30 given to CirclePolygon.Area. The finally block puts 25 back for the other
        // tests.
        CirclePolygon.DefaultVertexCount = 30;
        try
        {
            var hole = CirclePolygon.Create(new Vector2(0.3f, 0.2f), 2.3f);
            var pieces = extended ? PolygonSlicer.ExtendedSlice(ground.GetWorldPolygons(), hole) : PolygonSlicer.PolygonSlice(ground.GetWorldPolygons(), hole);
            // The circle reaches 1.15 from its centre and stays clear of all four sides, so the
            // result is one piece with one hole and not a bitten edge.
            Assert.Single(pieces);
            Assert.Single(pieces[0].Holes);
            Assert.True(ground.Rebuild(pieces));
            float removed = 60f - ground.Area;
            // The area of the 30-sided polygon, about 4.12, and not of the true circle, about
            // 4.15.
            float expected = CirclePolygon.Area(2.3f, 30);
            Assert.InRange(removed, expected * 0.99f, expected * 1.01f);
            Assert.Equal(1, ground.IslandCount);
            AssertDrawnMatchesPhysics(ground);
        }
        finally { CirclePolygon.DefaultVertexCount = 25; }
    }

    [Fact]
    public void ACutThatMissesGivesNoPiecesAndAShapeSwallowedByTheHoleIsDestroyed()
    {
        using var s = new PhysicsScene();
        var far = Shape("Far", new Vector2(20, 0), Rect(2, 2));
        var pebble = Shape("Pebble", new Vector2(0.2f, 0), Rect(0.5f, 0.5f));
        var hole = CirclePolygon.Create(Vector2.Zero, 2.3f);
        // An empty result means nothing was touched, not that nothing is left. Callers must not
        // take it as a shape cut away completely.
        Assert.Empty(PolygonSlicer.ExtendedSlice(far.GetWorldPolygons(), hole));
        Assert.Empty(PolygonSlicer.PolygonSlice(far.GetWorldPolygons(), hole));
        // Swallowed: the pebble itself comes back, lying wholly inside the cut.
        var swallowed = PolygonSlicer.ExtendedSlice(pebble.GetWorldPolygons(), hole);
        Assert.Single(swallowed);
        Assert.True(PolygonSlicer.IsWhollyInside(swallowed[0], CirclePolygon.Create(Vector2.Zero, 2.8f)));

        int version = far.Version;
        // The return value counts the affected shapes, here just the pebble. The far shape keeps
        // its Version, so it was not rebuilt.
        Assert.Equal(1, DestructibleShapes.CutCircle(Vector2.Zero, 2.3f, 2.8f));
        Assert.Equal(version, far.Version);
        // The shape leaves the registry and the physics at once, but its game object is destroyed
        // only when the scene steps.
        Assert.True(pebble.IsGone);
        Assert.DoesNotContain(pebble, DestructibleShapes.All);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.2f, 0)));
        s.Steps(1);
        Assert.True(pebble.GameObject.IsDestroyed);
        Assert.False(far.GameObject.IsDestroyed);
    }

    [Fact]
    public void PiecesLeftOnlyInsideTheRimRemoveTheShape()
    {
        using var s = new PhysicsScene();
        // A thin post: the hole cuts it into bits that all lie inside the 2.8 rim.
        var post = Shape("Post", Vector2.Zero, Rect(0.3f, 2.6f));
        // The hole's radius is 1.15, leaving stubs at both ends of the post. Their farthest
        // corners are about 1.31 from the centre, inside the rim's 1.4, so nothing worth keeping
        // remains.
        Assert.Equal(1, DestructibleShapes.CutCircle(Vector2.Zero, 2.3f, 2.8f));
        Assert.True(post.IsGone);
    }

    [Fact]
    public void CrumbsAreDroppedAndAShapeOfCrumbsIsDestroyed()
    {
        using var s = new PhysicsScene();
        var shape = Shape("Wall", Vector2.Zero, Rect(4, 2));
        // A cut leaving a 3 mm strip along the top edge of the right half, and a speck.
        var strip = new Polygon2D(new[] { new Vector2(0.5f, 0.997f), new Vector2(2, 0.997f), new Vector2(2, 1), new Vector2(0.5f, 1) });
        var speck = new Polygon2D(Rect(0.03f, 0.03f).Select(p => p + new Vector2(-1.5f, 0)).ToArray());
        var body = new Polygon2D(new[] { new Vector2(-2, -1), new Vector2(0, -1), new Vector2(0, 1), new Vector2(-2, 1) });
        // Only the 2 by 2 body survives, which gives the area of 4. The strip covers just 0.0045
        // and the speck 0.0009. The overlap test below probes halfway up the strip, so it would
        // find a collider left behind there.
        Assert.True(shape.Rebuild(new[] { body, strip, speck }));
        Assert.Equal(1, shape.IslandCount);
        Assert.Equal(4f, shape.Area, 3);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0.9985f)));

        // False means that no piece was worth keeping, and the shape then removes itself.
        Assert.False(shape.Rebuild(new[] { strip, speck }));
        Assert.True(shape.IsGone);
        s.Steps(1);
        Assert.True(shape.GameObject.IsDestroyed);
    }

    [Fact]
    public void AHoleInsideAPieceStaysOpenAndTheRingAroundItStaysSolid()
    {
        using var s = new PhysicsScene();
        var ground = Shape("Ground", Vector2.Zero, Rect(10, 2));
        DestructibleShapes.CutCircle(new Vector2(0, 0), 1.4f, 1.6f); // the hole reaches neither edge
        Assert.Equal(1, ground.IslandCount);
        Assert.Single(ground.Polygons.Single().Holes);
        Physics2D.SyncTransforms();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The hole has radius 0.7 in a bar reaching up to 1, so these two points lie in the solid
        // part just above it and just right of it. A collider that filled the hole, or lost the
        // bridge over it, would fail here.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, 0.9f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.8f, 0)));
        AssertDrawnMatchesPhysics(ground);

        // A ball resting on the ring above the hole stays up.
        var ball = PhysicsScene.Ball(new Vector2(0, 1.6f), 0.3f);
        s.Seconds(2);
        // A ball of radius 0.3 on a top edge at 1 has its centre at 1.3.
        Assert.InRange(ball.Position.Y, 1.25f, 1.35f);
    }

    [Fact]
    public void ManyRandomCutsKeepDrawingAndPhysicsInAgreement()
    {
        using var s = new PhysicsScene();
        var ground = Shape("Ground", new Vector2(1, -2), Rect(16, 4));
        ground.Transform.Rotation = 10;
        // A fixed seed makes the same 60 cuts on each run, so a failure can be repeated.
        var rand = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            // Centres are spread over the block as it lay before its turn: x from -7 to 9, y from
            // -4 to 0. Near the ends some cuts may therefore miss.
            var c = new Vector2(rand.NextSingle() * 16 - 7, rand.NextSingle() * 4 - 4);
            float size = 0.4f + rand.NextSingle() * 2.4f;
            // Even steps use the extended slicer and odd ones the plain one, so each works on
            // outlines the other has left behind.
            DestructibleShapes.CutCircle(c, size, size + 0.5f, extended: i % 2 == 0);
            if (ground.IsGone) break;
        }
        Assert.False(ground.IsGone);
        // Shows that the cuts really bit: at least a tenth of the 64 must be gone, or the
        // agreement below would prove little.
        Assert.True(ground.Area < 64 * 0.9f);
        AssertDrawnMatchesPhysics(ground, samples: 8000);
        foreach (var uvCheck in ground.Mesh.Vertices.Zip(ground.Mesh.Uvs))
            Assert.Equal(uvCheck.First / ground.TextureSize, uvCheck.Second);
    }

    [Fact]
    public void TextureCoordinatesComeFromTheLocalPositionSoACutNeverShiftsThem()
    {
        using var s = new PhysicsScene();
        var ground = Shape("Ground", new Vector2(3, 1), Rect(6, 2));
        ground.TextureSize = 2;
        // Keyed by exact position, so ToDictionary throws if the uncut mesh repeats a vertex.
        var before = ground.Mesh.Vertices.Zip(ground.Mesh.Uvs).ToDictionary(p => p.First, p => p.Second);
        // In the shape's own coordinates this bites the middle of the top edge at (0, 1), leaving
        // the corners where they were.
        DestructibleShapes.CutCircle(new Vector2(3, 2), 1.5f, 2f);
        int shared = 0;
        foreach (var (v, uv) in ground.Mesh.Vertices.Zip(ground.Mesh.Uvs))
        {
            Assert.Equal(v / 2, uv);
            // The cut adds and removes vertices, so old and new are matched by position and not by
            // index. The count afterwards makes sure that some did match.
            if (before.TryGetValue(v, out var old)) { Assert.Equal(old, uv); shared++; }
        }
        Assert.True(shared >= 2, "the untouched corners keep their texture coordinates");
    }

    /// <summary>
    /// Each row is a label, also used as the object's name, and an outline that crosses itself, has
    /// no area, repeats points, is nearly degenerate, runs the other way or holds NaN.
    /// </summary>
    public static IEnumerable<object[]> BadOutlines() => new[]
    {
        new object[] { "bow tie", new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, 1) } },
        new object[] { "collinear", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0) } },
        new object[] { "repeated points", new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2), new Vector2(0, 2) } },
        new object[] { "sliver spike", new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(3, 1.0005f), new Vector2(1, 1.001f), new Vector2(-1, 1) } },
        new object[] { "clockwise", new[] { new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, -1) } },
        new object[] { "not a number", new[] { new Vector2(0, 0), new Vector2(float.NaN, 1), new Vector2(1, 1) } },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void BadOutlinesNeverCrashAndNeverDrawWhatDoesNotCollide(string name, Vector2[] outline)
    {
        using var s = new PhysicsScene();
        var shape = Shape(name, Vector2.Zero, outline);
        // Either outcome is accepted: the shape may refuse the outline and be gone, or keep some
        // form of it, but then drawing and physics must agree both before and after a cut.
        if (!shape.IsGone) AssertDrawnMatchesPhysics(shape);
        DestructibleShapes.CutCircle(new Vector2(1, 1), 0.8f, 1f);
        if (!shape.IsGone) AssertDrawnMatchesPhysics(shape);
        s.Steps(2);
    }

    [Fact]
    public void AHoleWhoseVertexLandsExactlyOnACornerIsClean()
    {
        using var s = new PhysicsScene();
        var shape = Shape("Block", Vector2.Zero, Rect(4, 4));
        // A 4-point "circle" of diameter 2 centred 1 m left of the corner: its right vertex is the corner (2, 2).
        var cut = CirclePolygon.Create(new Vector2(1, 2), 2f, 4);
        // The vertices come from sine and cosine, so they are rounded to 4 places before being
        // compared with the exact corner.
        Assert.Contains(new Vector2(2, 2), cut.Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
        var pieces = PolygonSlicer.ExtendedSlice(shape.GetWorldPolygons(), cut);
        Assert.True(shape.Rebuild(pieces));
        AssertDrawnMatchesPhysics(shape);
        // Then a hole touching the new notch from inside.
        var pieces2 = PolygonSlicer.PolygonSlice(shape.GetWorldPolygons(), CirclePolygon.Create(new Vector2(1, 1), 1f, 4));
        Assert.True(shape.Rebuild(pieces2));
        AssertDrawnMatchesPhysics(shape);
    }

    [Fact]
    public void LooseChunksOfAFlaggedShapeFallAsBodiesOfTheirOwn()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: -3);
        var bar = Shape("Bridge", Vector2.Zero, Rect(6, 0.5f));
        bar.SeparateChunks = true;
        DestructibleShape? split = null;
        void OnSplit(DestructibleShape from, DestructibleShape chunk) { if (from == bar) split = chunk; }
        // The event is static, so the handler is taken off again in the finally block even if the
        // cut throws; it also ignores splits of other shapes.
        DestructibleShape.ChunkSplit += OnSplit;
        try
        {
            // The hole is 1 wide and the bar 0.5 high, so it cuts right through around x = 1.
            // About 3.5 of the length remains on the left and 1.5 on the right, so the right part
            // becomes the chunk.
            DestructibleShapes.CutCircle(new Vector2(1, 0), 1f, 1.2f);
        }
        finally { DestructibleShape.ChunkSplit -= OnSplit; }
        Assert.NotNull(split);
        Assert.Equal(2, DestructibleShapes.All.Count);
        Assert.Equal(1, bar.IslandCount);
        Assert.True(bar.Area > split!.Area, "the larger part stays");
        var rb = split.GetComponent<Rigidbody2D>();
        Assert.NotNull(rb);
        // The larger part stays on the original object and gets no body, so it hangs in place
        // while the chunk falls.
        Assert.Null(bar.GetComponent<Rigidbody2D>());
        s.Seconds(1.5f);
        Assert.True(split.Collider.Bounds.Min.Y < -2.5f, "the chunk fell to the ground");
        Assert.Equal(0f, bar.Transform.Position2D.Y);
        AssertDrawnMatchesPhysics(split);
    }

    [Fact]
    public void RegistryListsLiveShapesOnly()
    {
        using var s = new PhysicsScene();
        var a = Shape("A", Vector2.Zero, Rect(1, 1));
        var b = Shape("B", new Vector2(10, 0), Rect(1, 1));
        var found = new List<DestructibleShape>();
        // The right edge of A is at 0.5, a distance of 0.4 from the point. That is within 0.5,
        // which here acts as a radius, while B is far off.
        Assert.Equal(1, DestructibleShapes.Overlapping(new Vector2(0.9f, 0), 0.5f, found));
        Assert.Same(a, found[0]);
        // Deactivating takes a shape out of the list and activating puts it back. DestroyImmediate
        // removes it without waiting for a step.
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a }, DestructibleShapes.All);
        b.GameObject.SetActive(true);
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Equal(new[] { b }, DestructibleShapes.All);
    }
}
