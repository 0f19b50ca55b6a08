/*
 * Checks the mesh that LineRibbon builds from a LineRenderer, how its texture coordinates run and
 * scroll along the line, and the rules for setting points. StraightLine supplies a three-point
 * line, and Build writes its result into the lists held by the test class.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class LineRibbonTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these lists start empty.
    /// </summary>
    private readonly List<Vector2> verts = new(), uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    private static LineRenderer StraightLine(LineTextureMode mode, float tile = 0.5f)
    {
        var line = Make<LineRenderer>("line");
        // Segments of 1 m and 2 m tell distance from point count: stretched, the middle point gets
        // 1/3, where counting points would give 1/2.
        line.SetPoints(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(3, 0) });
        line.Width = 0.2f;
        line.TextureMode = mode;
        line.TileLength = tile;
        return line;
    }

    [Theory]
    [InlineData(LineTextureMode.Tile, new[] { 0f, 2f, 6f })]       // one repeat per 0.5 m
    [InlineData(LineTextureMode.Stretch, new[] { 0f, 1f / 3, 1f })] // the texture spans the line once
    public void TextureRunsAlongTheLine(LineTextureMode mode, float[] expectedU)
    {
        Host();
        var line = StraightLine(mode);
        LineRibbon.Build(line, verts, uvs, colors, indices);
        // Two vertices per point and two triangles per segment: 3 × 2 = 6 and 2 × 6 = 12. Even
        // vertices are the left edge with V = 0, odd ones the right edge with V = 1.
        Assert.Equal(6, verts.Count);
        Assert.Equal(12, indices.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expectedU[i], uvs[2 * i].X, 4);
            Assert.Equal(0f, uvs[2 * i].Y);
            Assert.Equal(1f, uvs[2 * i + 1].Y);
        }
        Assert.Equal(new Vector2(0, 0.1f), verts[0]);   // left edge above a line going right
        Assert.Equal(new Vector2(0, -0.1f), verts[1]);
    }

    [Fact]
    public void LoweringTheOffsetByFrameTimeScrollsOneTextureLengthPerSecond()
    {
        var host = Host();
        var line = StraightLine(LineTextureMode.Tile, tile: 0.5f);
        line.GameObject.AddComponent<ScrollByFrameTime>();
        host.Step(60, 1f / 60f);
        // After one second the pattern has moved one texture length (0.5 m) forwards along the line:
        // the coordinate seen at 0.5 m is the one seen at the start a second ago.
        Assert.Equal(-1f, line.TextureOffset.X, 3);
        // At 0.5 m the line is one repeat in, and the offset of -1 brings that back to 0.
        Assert.Equal(0f, LineRibbon.U(line, 0.5f, 3f), 3);
    }

    private sealed class ScrollByFrameTime : Component
    {
        protected override void LateUpdate()
        {
            var l = GetComponent<LineRenderer>()!;
            // Subtracting the frame time makes the shift depend on elapsed time, not on the number
            // of frames: 60 frames of 1/60 s lower it by 1.
            l.TextureOffset = new Vector2(l.TextureOffset.X - Time.DeltaTime, 0);
        }
    }

    [Fact]
    public void PositionsCanBeSetOneByOneAndOutOfRangeIsAnError()
    {
        Host();
        var line = Make<LineRenderer>("line");
        // The count comes first, because SetPosition accepts only indexes below it; index 2 is
        // refused at the end.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(2, 3, 0));
        Assert.Equal(new Vector3(2, 3, 0), line.GetPosition(1));
        line.SetPositions(new[] { Vector3.One, Vector3.UnitX, Vector3.UnitY }); // extra positions beyond the count are ignored
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Contains("'line'", e.Message);
    }
}
