/*
 * Paints the game world as the first drawing phase of a frame, under the UI. Draw fills the
 * background, builds one world-to-window matrix from the camera, then sends each queued renderer
 * to the method for its type. Those methods transform points on the CPU and emit vertices between
 * RaylibDraw.Begin and End, with textures resolved through the shared TextureCache. The y flip and
 * mirrored objects change triangle winding, so the painter relies on WindowHost having turned
 * back-face culling off. The ribbon lists hold one line at a time and are overwritten by the next.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the world: the sky, then every renderer of the render queue in draw order, mapped through
/// the main camera (world metres, y up, to window pixels, y down). Reuses its buffers every frame.
/// </summary>
internal sealed class WorldPainter
{
    private readonly TextureCache textures;
    private readonly FontLibrary fonts;
    private readonly List<Vector2> ribbonVerts = new(), ribbonUvs = new();
    private readonly List<EColor> ribbonColors = new();
    private readonly List<int> ribbonIndices = new();
    private readonly DrawFailures failures = new();

    public WorldPainter(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public int DrawnLastFrame { get; private set; }

    public void Draw(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Camera.Main;
        // Without a camera there is no mapping to pixels, so the window is only cleared and the
        // count reset, leaving no stale figure.
        if (cam == null)
        {
            Raylib.ClearBackground(RaylibDraw.ToRaylib(EColor.FromHex("#2B2F3A")));
            DrawnLastFrame = 0;
            return;
        }
        // The gradient covers the whole window, so it also does the work of the clear.
        if (cam.UseSkyGradient) Raylib.DrawRectangleGradientV(0, 0, w, h, RaylibDraw.ToRaylib(cam.SkyTopColor), RaylibDraw.ToRaylib(cam.SkyBottomColor));
        else Raylib.ClearBackground(RaylibDraw.ToRaylib(cam.BackgroundColor));

        float ppm = cam.PixelsPerMetre;
        // With the centre at (3, 2), 100 pixels per metre and a 1280 by 720 window, world point
        // (4, 3) becomes (100, -100) after scaling and ends at (740, 260).
        var c = cam.ViewCenter;
        // World to window: move the view centre to the origin, scale and flip y, move to the window centre.
        var view = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(ppm, -ppm) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
        var list = runtime.Service<RenderQueue>().Collect();
        // Counts what was queued, including renderers that then fail, are too small to draw or
        // match no case below.
        DrawnLastFrame = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            // The try sits inside the loop so that one failing renderer does not take the rest of
            // the world with it.
            try
            {
                switch (list[i])
                {
                    case ShapeRenderer s: DrawShape(s, view); break;
                    case SpriteRenderer sp: DrawSprite(sp, view); break;
                    case LineRenderer l: DrawLine(l, view, ppm); break;
                    case ParticleSystem p: DrawParticles(p, view, ppm); break;
                    case TextRenderer t: DrawText(t, view, ppm); break;
                }
            }
            catch (Exception e)
            {
                if (failures.Report(list[i])) Log.Exception(e, $"drawing {list[i].GetType().Name} on '{list[i].Name}'");
            }
        }
    }

    private void DrawShape(ShapeRenderer s, Matrix3x2 view)
    {
        // Local points go to world space first, then to the window; swapping the factors would
        // misplace the shape.
        var m = s.Transform.WorldMatrix * view;
        var fill = s.Fill;
        if (fill.TriangleCount > 0 && s.Color.A > 0)
        {
            var tex = s.Texture;
            uint id = textures.Get(tex);
            var color = RaylibDraw.ToRaylib(s.Color);
            var verts = fill.Vertices;
            var uvs = fill.Uvs;
            // Without a texture the size counts as 1, which keeps the divisions in ShapeUv valid.
            float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
            var idx = fill.Indices;
            // Three indices make a triangle. Space for the whole mesh is secured before Begin,
            // because a flush in the middle would break up the run.
            Rlgl.CheckRenderBatchLimit(RaylibDraw.VerticesFor(idx.Length / 3));
            RaylibDraw.Begin(id);
            for (int k = 0; k < idx.Length; k += 3)
            {
                RaylibDraw.Tri(Vector2.Transform(verts[idx[k]], m), ShapeUv(s, verts, uvs, idx[k], tw, th),
                    Vector2.Transform(verts[idx[k + 1]], m), ShapeUv(s, verts, uvs, idx[k + 1], tw, th),
                    Vector2.Transform(verts[idx[k + 2]], m), ShapeUv(s, verts, uvs, idx[k + 2], tw, th), color);
            }
            RaylibDraw.End();
        }
        var outline = s.OutlineMesh;
        if (outline.TriangleCount > 0)
        {
            var oc = s.OutlineColor;
            // The outline fades with the shape: outline alpha 0.8 on a shape at 0.5 gives 0.4.
            oc.A *= s.Color.A;
            DrawMesh(outline, m, RaylibDraw.ToRaylib(oc));
        }
    }

    /// <summary>Mesh uvs when it has them, else texels per metre of the local position (v flipped: texture rows run down).</summary>
    private static Vector2 ShapeUv(ShapeRenderer s, Vector2[] verts, Vector2[]? uvs, int i, float tw, float th)
    {
        if (uvs != null) return uvs[i];
        // At 32 texels per metre, no offset and a 64 by 64 texture, local point (1, 1) gives (0.5,
        // -0.5). Values outside 0 to 1 are normal here and are resolved by the wrap mode set at
        // upload.
        var v = verts[i];
        return new Vector2((v.X * s.TexelsPerMetre + s.TextureOffset.X) / tw, -(v.Y * s.TexelsPerMetre + s.TextureOffset.Y) / th);
    }

    private static void DrawMesh(Mesh mesh, Matrix3x2 m, RColor color)
    {
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        Rlgl.CheckRenderBatchLimit(RaylibDraw.VerticesFor(idx.Length / 3));
        // Id 0 is also what TextureCache.Get returns for a null texture, so the mesh is drawn in
        // plain colour.
        RaylibDraw.Begin(0);
        for (int k = 0; k < idx.Length; k += 3)
            RaylibDraw.Triangle(Vector2.Transform(verts[idx[k]], m), Vector2.Transform(verts[idx[k + 1]], m), Vector2.Transform(verts[idx[k + 2]], m), color);
        RaylibDraw.End();
    }

    private void DrawSprite(SpriteRenderer sp, Matrix3x2 view)
    {
        var m = sp.Transform.WorldMatrix * view;
        Span<Vector2> c = stackalloc Vector2[4];
        sp.GetLocalCorners(c);
        // Flipping swaps the texture coordinates and leaves the corners alone: FlipX turns u0, u1
        // from 0, 1 into 1, 0. Unflipped, v0 is 1 because texture rows run down.
        float u0 = sp.FlipX ? 1 : 0, u1 = 1 - u0, v0 = sp.FlipY ? 0 : 1, v1 = 1 - v0;
        var color = RaylibDraw.ToRaylib(sp.Color);
        RaylibDraw.Begin(textures.Get(sp.Texture));
        Quad(Vector2.Transform(c[0], m), Vector2.Transform(c[1], m), Vector2.Transform(c[2], m), Vector2.Transform(c[3], m),
            new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), color);
        RaylibDraw.End();
    }

    private void DrawLine(LineRenderer l, Matrix3x2 view, float ppm)
    {
        LineRibbon.Build(l, ribbonVerts, ribbonUvs, ribbonColors, ribbonIndices);
        // The indices serve only as the test for an empty ribbon; the quads below are built from
        // the vertex pairs.
        if (ribbonIndices.Count == 0) return;
        // Each segment is already a quad (two left/right pairs), drawn as one.
        int points = ribbonVerts.Count / 2;
        // An upper bound: five points make four quads, so 16 vertices are used of the 20 reserved.
        Rlgl.CheckRenderBatchLimit(points * 4);
        RaylibDraw.Begin(textures.Get(l.Texture));
        for (int p = 1; p < points; p++)
        {
            // a and b start two neighbouring pairs. For p = 2 they are 2 and 4, and the corners go
            // out as 2, 3, 5, 4, round the edge; in plain order the quad would cross itself.
            // Ribbon points are already in world space, so view alone maps them.
            int a = 2 * (p - 1), b = 2 * p;
            RaylibDraw.Vertex(Vector2.Transform(ribbonVerts[a], view), ribbonUvs[a], RaylibDraw.ToRaylib(ribbonColors[a]));
            RaylibDraw.Vertex(Vector2.Transform(ribbonVerts[a + 1], view), ribbonUvs[a + 1], RaylibDraw.ToRaylib(ribbonColors[a + 1]));
            RaylibDraw.Vertex(Vector2.Transform(ribbonVerts[b + 1], view), ribbonUvs[b + 1], RaylibDraw.ToRaylib(ribbonColors[b + 1]));
            RaylibDraw.Vertex(Vector2.Transform(ribbonVerts[b], view), ribbonUvs[b], RaylibDraw.ToRaylib(ribbonColors[b]));
        }
        RaylibDraw.End();
        // The caps come after End because DrawCircleV emits its own run. A width of 0.2 m at 100
        // pixels per metre gives a radius of 10.
        if (l.RoundCaps)
        {
            Cap(Vector2.Transform(l.WorldPoint(0), view), l.StartWidth * 0.5f * ppm, RaylibDraw.ToRaylib(l.StartColor * l.Color));
            Cap(Vector2.Transform(l.WorldPoint(l.PositionCount - 1), view), l.EndWidth * 0.5f * ppm, RaylibDraw.ToRaylib(l.EndColor * l.Color));
        }
    }

    private static void Cap(Vector2 center, float radius, RColor color)
    {
        if (radius < 0.5f) return;
        Raylib.DrawCircleV(center, radius, color);
    }

    private void DrawParticles(ParticleSystem p, Matrix3x2 view, float ppm)
    {
        var span = p.Particles;
        // Leaves before the blend mode is touched, so its Begin and End stay paired.
        if (span.Length == 0) return;
        bool additive = p.Blend == ParticleBlend.Additive;
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        uint id = textures.Get(p.Texture ?? ProceduralTextures.SoftCircle);
        // Four vertices per particle is the most this can need, as tiny or fully transparent ones
        // are skipped in the loop.
        Rlgl.CheckRenderBatchLimit(span.Length * 4);
        RaylibDraw.Begin(id);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var q = ref span[i];
            float half = p.SizeOf(q) * 0.5f * ppm;
            if (half <= 0.05f) continue;
            var center = Vector2.Transform(p.WorldPositionOf(q), view);
            var color = RaylibDraw.ToRaylib(p.ColorOf(q));
            if (color.A == 0) continue;
            // Degrees become radians, negated because window y runs down: a rotation of 90 turns
            // ax to (0, -half), which points up on screen, so positive angles stay
            // counterclockwise.
            float a = -q.Rotation * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            // ax turned by a quarter; at rotation 0 it points down the screen, so the first corner
            // is the bottom left one and takes v = 1.
            var ay = new Vector2(-ax.Y, ax.X);
            Quad(center - ax + ay, center + ax + ay, center + ax - ay, center - ax - ay,
                new(0, 1), new(1, 1), new(1, 0), new(0, 0), color);
        }
        RaylibDraw.End();
        // Ends the mode only after the run is closed, so that the particles are blended additively
        // and later renderers are not.
        if (additive) Raylib.EndBlendMode();
    }

    private void DrawText(TextRenderer t, Matrix3x2 view, float ppm)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        float px = t.FontSize * ppm;
        if (px < 2) return;
        var size = fonts.MeasureString(t.Text, px, t.Bold);
        var origin = Vector2.Transform(t.Transform.Position2D, view);
        // Only the position is taken from the transform, so rotation and scale have no effect on
        // the text. With both alignment factors at 0.5, a size of (80, 20) at origin (400, 300)
        // starts at (360, 290).
        var topLeft = origin - new Vector2(size.X * t.Alignment.Horizontal(), size.Y * t.Alignment.VerticalFromTop());
        fonts.Draw(fonts.CodepointsOf(t.Text), topLeft, px, t.Bold, RaylibDraw.ToRaylib(t.Color));
    }

    /// <summary>A quad a-b-c-d with its texture coordinates, inside a Begin/End run.</summary>
    internal static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, RColor color)
    {
        // The corners must be given in order round the edge, and the four vertices here are what
        // DrawParticles reserves per particle.
        RaylibDraw.Vertex(a, ua, color); RaylibDraw.Vertex(b, ub, color); RaylibDraw.Vertex(c, uc, color); RaylibDraw.Vertex(d, ud, color);
    }
}
