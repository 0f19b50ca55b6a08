/*
 * Checks the geometry behind shape and mesh renderers, mostly by comparing the area of the
 * triangulated mesh with one worked out by hand. Shapes go in as contours or ready-made meshes,
 * and the tests read back the fill, outlines and stroke. Area catches gaps and overlaps without
 * fixing how the triangles are cut. Tests that make a renderer start a host first.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class ShapeRendererTests
{
    /// <summary>
    /// The 4x4 square of 16 loses a notch with corners (4,4), (2,1) and (0,4), which is 4 · 3 / 2 =
    /// 6, leaving 10. Listed counter-clockwise.
    /// </summary>
    private static readonly Vector2[] Concave = { new(0, 0), new(4, 0), new(4, 4), new(2, 1), new(0, 4) }; // area 10

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FillsAConcavePolygonOfEitherWindingExactly(bool clockwise)
    {
        Host();
        var pts = clockwise ? Concave.Reverse().ToArray() : Concave;
        var s = Make<ShapeRenderer>("ground").SetPolygon(pts);
        Assert.Equal(10f, s.Fill.Area(), 3);
        // A simple polygon of n corners splits into n - 2 triangles, so five corners give three.
        Assert.Equal(3, s.Fill.TriangleCount);
        Assert.Single(s.Outlines);
    }

    [Fact]
    public void AnInnerContourIsAHole()
    {
        Host();
        var outer = ShapeGeometry.Rectangle(new Vector2(10, 10));
        // Reversed so that the hole winds against the outer contour; the fill is then 100 - 16 =
        // 84.
        var hole = ShapeGeometry.Rectangle(new Vector2(4, 4)).Reverse().ToArray();
        var s = Make<ShapeRenderer>("frame").SetPolygons(new[] { outer, hole });
        Assert.Equal(84f, s.Fill.Area(), 3);
    }

    [Fact]
    public void EarClippingFallbackFillsASimpleConcaveContour()
    {
        Assert.Equal(10f, Triangulator.EarClip(Concave).Area(), 4);
        Assert.Equal(10f, Triangulator.EarClip(Concave.Reverse().ToArray()).Area(), 4);
    }

    /// <summary>
    /// Each rounded corner loses r² - πr²/4, so the four together lose (4 - π)r².
    /// </summary>
    [Theory]
    [InlineData("circle", 0.5f * 0.5f * MathF.PI)]
    [InlineData("capsule", 0.2f * 0.2f * MathF.PI + 0.4f * 1.0f)] // two round ends and a 1 m by 0.4 m middle
    [InlineData("rounded", 2f * 1f - (4 - MathF.PI) * 0.25f * 0.25f)]
    public void BasicShapesHaveTheirArea(string kind, float expected)
    {
        Host();
        var s = Make<ShapeRenderer>(kind);
        switch (kind)
        {
            case "circle": s.SetCircle(0.5f, 96); break;
            case "capsule": s.SetCapsule(new Vector2(0, -0.5f), new Vector2(0, 0.5f), 0.2f); break;
            default: s.SetRoundedRectangle(new Vector2(2, 1), 0.25f); break;
        }
        // Triangles only approximate arcs, so the areas are compared to one decimal.
        Assert.Equal(expected, s.Fill.Area(), 1);
    }

    [Fact]
    public void OutlineIsAStrokeOfTheGivenWidthRebuiltWhenTheWidthChanges()
    {
        Host();
        var s = Make<ShapeRenderer>("box").SetRectangle(new Vector2(2, 2));
        Assert.Equal(0, s.OutlineMesh.TriangleCount);
        s.OutlineWidth = 0.2f;
        // A centred stroke of a 2x2 square: outer 2.2^2 minus inner 1.8^2.
        Assert.Equal(2.2f * 2.2f - 1.8f * 1.8f, s.OutlineMesh.Area(), 3);
        // The stroke's area must go from 1.6 to 3.2, so a mesh kept from the earlier read would
        // fail.
        s.OutlineWidth = 0.4f;
        Assert.Equal(2.4f * 2.4f - 1.6f * 1.6f, s.OutlineMesh.Area(), 3);
    }

    [Fact]
    public void APrebuiltMeshIsCheckedAndKept()
    {
        Host();
        var s = Make<MeshRenderer>("piece");
        var verts = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        var uvs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        s.SetMesh(verts, uvs, new[] { 0, 1, 2 });
        Assert.Same(uvs, s.Mesh.Uvs);
        // Three vertices allow indices 0 to 2. Assert.Throws wants the exact type, so an
        // ArgumentNullException over the null uvs would not pass.
        var e = Assert.Throws<ArgumentException>(() => s.SetMesh(verts, null, new[] { 0, 1, 3 }));
        Assert.Contains("index 3", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => s.SetMesh(verts, null, new[] { 0, 1 }));
    }
}

public class DestructibleMeshDrawingTests
{
    [Fact]
    public void ADestructibleShapesMeshIsDrawnWithItsUvsAndOutlines()
    {
        RenderFixture.Host();
        var verts = new[] { new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(2, 0), new System.Numerics.Vector2(0, 2) };
        var uvs = new[] { System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(0, 1) };
        // The vertex array also serves as the single outline contour. A right triangle with legs
        // of 2 has area 2.
        var mesh = new ShapeMesh(verts, uvs, new[] { 0, 1, 2 }, new[] { verts });
        var r = RenderFixture.Make<ShapeRenderer>("ground").SetMesh(mesh);
        Assert.Equal(2f, r.Fill.Area(), 4);
        Assert.Same(uvs, r.Fill.Uvs);
        Assert.Single(r.Outlines);
    }
}
