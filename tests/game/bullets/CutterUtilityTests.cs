/*
 * Exercises cutting round holes out of destructible shapes, from a clean hole to outlines and cuts
 * that are hard on the geometry. The tests build shapes from world outlines, cut through
 * CutterUtility or HoleCut, and compare what is drawn, what collides and which shapes remain
 * registered. Shape data is read straight after the cut, while physics queries and object
 * destruction are checked after a step.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class CutterUtilityTests
{
    [Fact]
    public void HoleInsideAShapeRemovesTheCircleAndLeavesTheFinerCircleCount()
    {
        using var s = new BulletScene(gravity: false);
        var shape = BulletScene.Shape("Rock", BulletScene.Box(Vector2.Zero, new Vector2(10, 6)));
        float before = shape.Area;

        // The size acts as the hole's width: 2.3 reaches 1.15 from the centre, so the hole spans x
        // from -0.15 to 2.15 and stays inside the box. The area lost is therefore a whole
        // 30-vertex circle.
        CutterUtility.DestructibleTarget(new Vector2(1, 0.5f), 2.3f);

        Assert.Equal(CirclePolygon.Area(2.3f, 30), before - shape.Area, 2);
        Assert.Equal(30, CirclePolygon.DefaultVertexCount);
        Assert.False(shape.Mesh.Covers(new Vector2(1, 0.5f)));
        Assert.Equal(1, shape.GetComponent<ScorchRim>()!.HoleCount);
        Assert.True(shape.GetComponent<ScorchRim>()!.Area > 0);
        s.Steps(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0.5f)));
        // This point is 2 from the hole's centre, beyond the 1.15 reach, so the collider must
        // remain there.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(3, 0.5f)));
    }

    [Theory]
    [InlineData(0.6f)]  // wholly inside the hole
    [InlineData(1.2f)]  // pokes out of the hole, but only into the crumb circle
    public void ShapeLeftWithOnlyCrumbsIsRemoved(float width)
    {
        using var s = new BulletScene(gravity: false);
        // A 1.2 cut reaches 0.6. The corners of the 0.6 wide box are about 0.34 out, inside the
        // hole; those of the 1.2 wide box are about 0.62 out, just past it.
        var shape = BulletScene.Shape("Pebble", BulletScene.Box(Vector2.Zero, new Vector2(width, 0.3f)));
        var other = BulletScene.Shape("Far Rock", BulletScene.Box(new Vector2(10, 0), new Vector2(2, 2)));

        CutterUtility.DestructibleTarget(Vector2.Zero, 1.2f);

        // The shape leaves the registry within the call, while its GameObject is checked after the
        // next step.
        Assert.True(shape.IsGone);
        Assert.DoesNotContain(shape, DestructibleShapes.All);
        Assert.Contains(other, DestructibleShapes.All);
        s.Steps(1);
        Assert.True(shape.GameObject.IsDestroyed);
        Assert.Equal(4f, other.Area, 3);
    }

    [Fact]
    public void MissLeavesTheShapeAsItWas()
    {
        using var s = new BulletScene(gravity: false);
        var shape = BulletScene.Shape("Rock", BulletScene.Box(Vector2.Zero, new Vector2(2, 2)));
        int version = shape.Version;
        // The nearest corner, (1, 1), is over 5 units away. A miss must return 0, keep the version
        // and add no ScorchRim.
        Assert.Equal(0, HoleCut.Cut(new Vector2(5, 5), 2.3f, 2.8f, HoleCut.Flavour.Plain));
        Assert.Equal(version, shape.Version);
        Assert.Null(shape.GetComponent<ScorchRim>());
    }

    /// <summary>
    /// Each row holds a label, an outline and a hole centre, all cut with size 2.3. In the graze
    /// row the centre is at y = 2.1492, so a reach of 1.15 ends at 0.9992, just under the top edge
    /// at 1.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2> BadInputs => new()
    {
        // A bow tie: the outline crosses itself.
        { "self-intersecting", new Vector2[] { new(-2, -1), new(2, 1), new(2, -1), new(-2, 1) }, new Vector2(1.6f, 0.2f) },
        // Repeated and collinear points, and a zero-width spike.
        { "degenerate", new Vector2[] { new(-2, -1), new(-2, -1), new(0, -1), new(2, -1), new(2, 1), new(2, 3), new(2, 1), new(-2, 1) }, new Vector2(1.5f, 0.5f) },
        // The hole centred exactly on a corner.
        { "on a vertex", BulletScene.Box(Vector2.Zero, new Vector2(4, 2)), new Vector2(2, 1) },
        // A cut that grazes the edge, taking off a lens under a millimetre deep.
        { "graze", BulletScene.Box(Vector2.Zero, new Vector2(4, 2)), new Vector2(0, 1 + 1.15f - 0.0008f) },
        // A cut across a narrow pillar that leaves sub-millimetre slivers at its foot.
        { "slivers", BulletScene.Box(new Vector2(0, 1.5f), new Vector2(2, 3)), new Vector2(0, 0.5685f + 0.001f) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadShapesAndAwkwardCutsLeaveNothingDrawnWithoutACollider(string label, Vector2[] outline, Vector2 at)
    {
        using var s = new BulletScene(gravity: false);
        var shape = BulletScene.Shape("Rock " + label, outline);

        CutterUtility.DestructibleTarget(at, 2.3f);
        s.Steps(1);

        // A shape removed whole has nothing drawn left to compare, so that outcome passes too.
        if (shape.IsGone) return;
        Assert.True(shape.Collider.PieceCount > 0, label);
        Assert.Equal(shape.Area, shape.Mesh.Area, 2);
        Assert.True(float.IsFinite(shape.Area) && shape.Area > 0, label);
        // Every drawn triangle's centre lies on the collider.
        var m = shape.Mesh;
        // Three indices make a triangle. The mean of its corners is in the shape's local space and
        // goes through TransformPoint before the collider is asked.
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            var c = (m.Vertices[m.Indices[i]] + m.Vertices[m.Indices[i + 1]] + m.Vertices[m.Indices[i + 2]]) / 3;
            Assert.True(shape.Collider.OverlapPoint(shape.Transform.TransformPoint(c)), $"{label}: triangle at {c} has no collider");
        }
    }
}
