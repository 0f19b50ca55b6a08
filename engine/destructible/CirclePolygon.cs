using System.Numerics;

namespace Engine;

/// <summary>Regular polygons standing in for circles in cuts. The vertex count used when none is given is settable.</summary>
public static class CirclePolygon
{
    private static int defaultVertexCount = 25;

    /// <summary>Vertices of circles made without an explicit count (25 unless changed; at least 3).</summary>
    public static int DefaultVertexCount
    {
        get => defaultVertexCount;
        set => defaultVertexCount = value >= 3 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"a circle polygon needs at least 3 vertices, not {value}");
    }

    /// <summary>A counter-clockwise regular polygon inscribed in the circle of diameter <paramref name="size"/>.</summary>
    public static Vector2[] Create(Vector2 center, float size, int vertexCount = 0)
    {
        int n = vertexCount > 0 ? Math.Max(3, vertexCount) : defaultVertexCount;
        float r = MathF.Abs(size) * 0.5f;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * i / n;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    public static Polygon2D CreatePolygon(Vector2 center, float size, int vertexCount = 0) => new(Create(center, size, vertexCount));

    /// <summary>Area of the polygon Create makes: n/2 · r² · sin(2π/n).</summary>
    public static float Area(float size, int vertexCount = 0)
    {
        int n = vertexCount > 0 ? Math.Max(3, vertexCount) : defaultVertexCount;
        float r = MathF.Abs(size) * 0.5f;
        return n * 0.5f * r * r * MathF.Sin(2 * MathF.PI / n);
    }
}
