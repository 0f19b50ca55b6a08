using System.Numerics;

namespace Engine;

/// <summary>A textured quad of <see cref="Size"/> metres around its pivot (0..1 of the size, (0.5, 0.5) is the centre).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture2D? Texture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The quad's corners in local space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        var min = -Pivot * Size;
        var max = min + Size;
        corners[0] = min;
        corners[1] = new Vector2(max.X, min.Y);
        corners[2] = max;
        corners[3] = new Vector2(min.X, max.Y);
    }
}
