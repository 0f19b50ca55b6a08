/*
 * Paints the UI through raylib: Draw walks the active canvases in the registry's order, collects
 * each one's graphics, and hands images to DrawImage and labels to DrawText with a
 * canvas-to-window matrix and a colour. Shapes come from UiGeometry and go out through RaylibDraw,
 * while text is broken into lines by TextLayoutCache and drawn by FontLibrary. The lists and the
 * pixel array are scratch memory refilled for one graphic after another, so nothing may keep hold
 * of their contents. A graphic that throws is reported to DrawFailures and the loop goes on with
 * the next.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Draws every canvas over the world, bottom canvas first, each in hierarchy order: images (rounded,
/// textured, partly filled, outlined) and labels, with button state looks and canvas group alpha.
/// Canvas units become pixels by the canvas scale, with y flipped.
/// </summary>
internal sealed class UiPainter
{
    private readonly TextureCache textures;
    private readonly FontLibrary fonts;
    private readonly TextLayoutCache layouts;

    /// <summary>Text layouts made so far (see <see cref="TextLayoutCache.Made"/>).</summary>
    public int LayoutsMade => layouts.Made;
    private readonly List<Graphic> graphics = new();
    private readonly List<Vector2> fan = new(), scratch = new(), contour = new();
    private Vector2[] pixels = new Vector2[128];
    private readonly DrawFailures failures = new();

    public UiPainter(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        // Layouts measure with the same fonts that draw, so line widths used for alignment match
        // the glyphs.
        layouts = new TextLayoutCache(fonts);
    }

    public int DrawnLastFrame { get; private set; }

    public void Draw(Runtime runtime)
    {
        DrawnLastFrame = 0;
        var canvases = runtime.Service<CanvasRegistry>().Ordered();
        float screenH = runtime.Input.ScreenSize.Y;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            float k = canvas.ScaleFactor;
            // Scaling must precede the translation, giving y' = screenH - k * y: with k = 2 and a
            // height of 720, canvas point (100, 50) lands on pixel (200, 620).
            var toScreen = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(0, screenH);
            graphics.Clear();
            CanvasRegistry.CollectGraphics(canvas, graphics);
            Rect? scissor = null;
            foreach (var g in graphics)
            {
                var clip = RectMask2D.ClipFor(g.GameObject);
                // Neighbours with an equal clip share one scissor run; a change ends the old run
                // before starting the next.
                if (clip != scissor)
                {
                    if (scissor != null) Raylib.EndScissorMode();
                    scissor = clip;
                    if (clip is { } c)
                    {
                        // Canvas units (y up) to a window rectangle (y down).
                        Raylib.BeginScissorMode((int)MathF.Floor(c.X * k), (int)MathF.Floor(screenH - c.YMax * k),
                            (int)MathF.Ceiling(c.Width * k), (int)MathF.Ceiling(c.Height * k));
                    }
                }
                // Tested after the scissor switch, so `scissor` still matches raylib's state when
                // an empty clip skips the graphic.
                if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
                var color = g.DrawColor;
                // An outline has its own colour, so an image with a transparent fill must still
                // get through.
                if (color.A <= 0.002f && !(g is Image { OutlineWidth: > 0 })) continue;
                var rt = g.RectTransform;
                var r = rt.Rect;
                var m = UiGeometry.WithStateScales(g, rt.CanvasMatrix) * toScreen;
                DrawnLastFrame++;
                try
                {
                    if (g is Image img) DrawImage(img, r, m, color);
                    else if (g is Text t) DrawText(t, r, m, color);
                }
                catch (Exception e)
                {
                    // Report must run on every failure, since it also closes the open rlgl run;
                    // its result decides just the logging.
                    if (failures.Report(g)) Log.Exception(e, $"drawing {g.GetType().Name} on '{g.Name}'");
                }
            }
            if (scissor != null) Raylib.EndScissorMode();
        }
    }

    private void DrawImage(Image img, Rect r, Matrix3x2 m, EColor color)
    {
        // Length of the transformed x axis, so pixels per canvas unit even when the image is
        // rotated.
        float scale = new Vector2(m.M11, m.M12).Length();
        if (img.HasVisibleFill && color.A > 0.002f)
        {
            UiGeometry.Fill(img, r, fan, scratch);
            if (fan.Count >= 3)
            {
                var rc = RaylibDraw.ToRaylib(color);
                var tex = img.Texture;
                uint id = textures.Get(tex);
                // Room is checked before Begin so the run is not split. It asks for slightly more
                // than needed: 6 points reserve 24 vertices and the loop emits 16.
                Rlgl.CheckRenderBatchLimit(RaylibDraw.VerticesFor(fan.Count));
                RaylibDraw.Begin(id);
                var p0 = Vector2.Transform(fan[0], m);
                var uv0 = Uv(fan[0], r);
                for (int i = 1; i < fan.Count - 1; i++)
                    RaylibDraw.Tri(p0, uv0, Vector2.Transform(fan[i], m), Uv(fan[i], r), Vector2.Transform(fan[i + 1], m), Uv(fan[i + 1], r), rc);
                RaylibDraw.End();
            }
        }
        if (img.OutlineWidth > 0)
        {
            UiGeometry.Shape(r, img.CornerRadius, contour);
            // Doubling makes regrowth rare; the array may be longer than the contour, hence the
            // slice passed to Stroke.
            if (pixels.Length < contour.Count) pixels = new Vector2[contour.Count * 2];
            for (int i = 0; i < contour.Count; i++) pixels[i] = Vector2.Transform(contour[i], m);
            var oc = img.OutlineColor;
            // The outline bypasses DrawColor, so the canvas group's fade is applied here.
            oc.A *= CanvasGroup.AlphaFor(img.GameObject);
            RaylibDraw.Stroke(pixels.AsSpan(0, contour.Count), img.OutlineWidth * scale, RaylibDraw.ToRaylib(oc), true);
        }
    }

    /// <summary>
    /// V is flipped because canvas y points up: the rect's top edge gives 0 and its bottom 1. A
    /// zero-sized side gives 0 instead of dividing by zero.
    /// </summary>
    private static Vector2 Uv(Vector2 p, Rect r) =>
        new(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? 1 - (p.Y - r.Y) / r.Height : 0);

    private void DrawText(Text t, Rect r, Matrix3x2 m, EColor color)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        float scale = new Vector2(m.M11, m.M12).Length();
        float px = t.FontSize * scale;
        if (px < 1.5f) return;
        // Box in pixels from the transformed corners (labels are not drawn rotated).
        var a = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        // The y flip can swap the corners' order, so min and max are taken per axis.
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        float boxW = max.X - min.X, boxH = max.Y - min.Y;

        var layout = layouts.Get(t, t.Value, px, t.Bold, t.Wrap, boxW, t.ShrinkToFit);
        // Shrinking may have reduced the size, so all the metrics below must use the fitted one.
        px = layout.PixelSize;
        float lineH = px * t.LineSpacing;
        // The last line adds no spacing: 3 lines at 20 px with spacing 1.2 make 20 + 2 * 24 = 68.
        float blockH = px + lineH * (layout.Lines.Count - 1);
        float y = min.Y + (boxH - blockH) * t.Alignment.VerticalFromTop();
        var rc = RaylibDraw.ToRaylib(color);
        RColor shadow = default;
        bool hasShadow = t.ShadowColor is { } sc && sc.A > 0;
        if (hasShadow)
        {
            var sc2 = t.ShadowColor!.Value;
            // Fades the shadow together with its label.
            sc2.A *= color.A;
            shadow = RaylibDraw.ToRaylib(sc2);
        }
        var shadowOffset = new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y) * scale;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float x = min.X + (boxW - layout.Widths[i]) * t.Alignment.Horizontal();
            // Glyphs start on whole pixels, but y itself stays unrounded so the error does not
            // build up over the lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (hasShadow) fonts.Draw(layout.Lines[i], pos + shadowOffset, px, t.Bold, shadow);
            fonts.Draw(layout.Lines[i], pos, px, t.Bold, rc);
            y += lineH;
        }
    }
}
