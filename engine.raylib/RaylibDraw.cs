using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>Immediate-mode triangles through rlgl, in window pixels. Shared by the world and UI painters.</summary>
internal static class RaylibDraw
{
    public static RColor ToRaylib(EColor c)
    {
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Starts a run of triangles with a texture (0 for plain colour). Triangles go out as quads with the
    /// last corner repeated: rlgl gives a new draw call the quad mode, and switching it to triangles would
    /// also reset its texture to the default one, so quads are the mode in which the texture sticks.
    /// </summary>
    public static void Begin(uint textureId)
    {
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>One triangle inside a Begin/End run.</summary>
    public static void Tri(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, RColor color)
    {
        Vertex(a, ua, color);
        Vertex(b, ub, color);
        Vertex(c, uc, color);
        Vertex(c, uc, color);
    }

    /// <summary>Vertices needed by this many triangles, for the batch limit check.</summary>
    public static int VerticesFor(int triangles) => triangles * 4;

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vertex(Vector2 p, Vector2 uv, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) =>
        Tri(a, Vector2.Zero, b, Vector2.Zero, c, Vector2.Zero, color);

    /// <summary>A fan around points[0] (the centre), points already in pixels.</summary>
    public static void Fan(ReadOnlySpan<Vector2> points, RColor color)
    {
        if (points.Length < 3) return;
        Rlgl.CheckRenderBatchLimit(VerticesFor(points.Length));
        Begin(0);
        for (int i = 1; i < points.Length - 1; i++) Triangle(points[0], points[i], points[i + 1], color);
        End();
    }

    /// <summary>A closed or open stroke centred on a contour in pixels, mitred joins limited to twice the width.</summary>
    public static void Stroke(ReadOnlySpan<Vector2> pts, float width, RColor color, bool closed)
    {
        int n = pts.Length;
        if (n < 2 || width <= 0 || color.A == 0) return;
        float half = width * 0.5f;
        int segs = closed ? n : n - 1;
        Rlgl.CheckRenderBatchLimit(VerticesFor(segs * 2));
        Begin(0);
        Vector2 firstL = default, firstR = default, prevL = default, prevR = default;
        for (int i = 0; i <= segs; i++)
        {
            int k = i % n;
            var p = pts[k];
            bool hasPrev = closed || k > 0, hasNext = closed || k < n - 1;
            var n0 = hasPrev ? Normal(pts[(k - 1 + n) % n], p) : Normal(p, pts[(k + 1) % n]);
            var n1 = hasNext ? Normal(p, pts[(k + 1) % n]) : n0;
            var m = n0 + n1;
            float len = m.Length();
            Vector2 off;
            if (len < 1e-5f) off = n0 * half;
            else { m /= len; float cos = Vector2.Dot(m, n1); off = m * MathF.Min(cos > 1e-3f ? half / cos : width * 2, width * 2); }
            var l = p + off; var r = p - off;
            if (i == 0) { firstL = l; firstR = r; }
            else
            {
                if (closed && i == segs) { l = firstL; r = firstR; }
                Triangle(prevL, prevR, l, color);
                Triangle(l, prevR, r, color);
            }
            prevL = l; prevR = r;
        }
        End();
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }
}
