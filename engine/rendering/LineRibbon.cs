using System.Numerics;

namespace Engine;

/// <summary>
/// Builds the triangles of a line in world space: two vertices per point, offset along the mitred
/// normal by half the width, with the texture coordinate u running along the line as described on
/// <see cref="LineRenderer"/> and v from 0 (left edge) to 1 (right edge). Buffers are the caller's and
/// reused, so a line rebuilt every frame allocates nothing.
/// </summary>
public static class LineRibbon
{
    public static void Build(LineRenderer line, List<Vector2> vertices, List<Vector2> uvs, List<Color> colors, List<int> indices)
    {
        vertices.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        int n = line.PositionCount;
        if (n < 2) return;
        float total = TotalLength(line);
        float along = 0;
        var prev = line.WorldPoint(0);
        for (int i = 0; i < n; i++)
        {
            var p = line.WorldPoint(i);
            if (i > 0) along += Vector2.Distance(prev, p);
            float t = total > 0 ? along / total : 0;
            float half = 0.5f * (line.StartWidth + (line.EndWidth - line.StartWidth) * t);
            var normal = MiterNormal(line, i, n, half, out float scale);
            float u = U(line, along, total);
            vertices.Add(p + normal * half * scale);
            vertices.Add(p - normal * half * scale);
            uvs.Add(new Vector2(u, line.TextureOffset.Y));
            uvs.Add(new Vector2(u, 1 + line.TextureOffset.Y));
            var c = Color.Lerp(line.StartColor, line.EndColor, t) * line.Color;
            colors.Add(c); colors.Add(c);
            if (i > 0)
            {
                int a = 2 * (i - 1), b = 2 * i;
                indices.Add(a); indices.Add(a + 1); indices.Add(b);
                indices.Add(b); indices.Add(a + 1); indices.Add(b + 1);
            }
            prev = p;
        }
    }

    /// <summary>Texture coordinate along the line at a distance from its first point.</summary>
    public static float U(LineRenderer line, float distance, float totalLength)
    {
        float u = line.TextureMode == LineTextureMode.Tile
            ? distance / MathF.Max(1e-4f, line.TileLength)
            : (totalLength > 0 ? distance / totalLength : 0);
        return u + line.TextureOffset.X;
    }

    public static float TotalLength(LineRenderer line)
    {
        float total = 0;
        for (int i = 1; i < line.PositionCount; i++) total += Vector2.Distance(line.WorldPoint(i - 1), line.WorldPoint(i));
        return total;
    }

    private static Vector2 MiterNormal(LineRenderer line, int i, int n, float half, out float scale)
    {
        var p = line.WorldPoint(i);
        var dIn = i > 0 ? Dir(line.WorldPoint(i - 1), p) : Vector2.Zero;
        var dOut = i < n - 1 ? Dir(p, line.WorldPoint(i + 1)) : Vector2.Zero;
        if (dIn == Vector2.Zero) dIn = dOut;
        if (dOut == Vector2.Zero) dOut = dIn;
        var nIn = new Vector2(-dIn.Y, dIn.X);
        var nOut = new Vector2(-dOut.Y, dOut.X);
        var m = nIn + nOut;
        float len = m.Length();
        if (len < 1e-5f) { scale = 1; return nOut; }
        m /= len;
        float cos = Vector2.Dot(m, nOut);
        scale = cos > 0.25f ? 1f / cos : 4f;
        return m;
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-7f ? Vector2.Zero : d / l;
    }
}
