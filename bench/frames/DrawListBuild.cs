using System.Numerics;
using Engine;

namespace Bench.Frames;

/// <summary>
/// What the window's painters compute each frame before they hand vertices to the graphics library: the
/// world's renderers in draw order with their meshes, line ribbons and particles, and every canvas's
/// graphics with their clip, colour, rectangle, state scales and fill or outline geometry. Only the
/// library calls are left out, so a headless frame pays what a drawn frame pays on our side.
/// </summary>
public sealed class DrawListBuild
{
    private readonly List<Graphic> graphics = new();
    private readonly List<Vector2> ribbonVerts = new(), ribbonUvs = new(), fan = new(), scratch = new(), contour = new();
    private readonly List<Color> ribbonColors = new();
    private readonly List<int> ribbonIndices = new();

    /// <summary>A sum over what was built, so the work cannot be skipped.</summary>
    public float Checksum { get; private set; }

    public void Build(Runtime runtime)
    {
        runtime.Probe?.Enter();
        float sum = World(runtime);
        runtime.Probe?.Exit(this, "world draw list");
        runtime.Probe?.Enter();
        sum += Ui(runtime);
        runtime.Probe?.Exit(this, "UI draw list");
        Checksum += sum;
    }

    private float World(Runtime runtime)
    {
        float sum = 0;
        var list = runtime.Service<RenderQueue>().Collect();
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case ShapeRenderer s:
                    sum += s.Transform.WorldMatrix.M31 + s.Fill.TriangleCount + s.OutlineMesh.TriangleCount + s.Color.A;
                    break;
                case LineRenderer l:
                    LineRibbon.Build(l, ribbonVerts, ribbonUvs, ribbonColors, ribbonIndices);
                    sum += ribbonIndices.Count;
                    break;
                case ParticleSystem p:
                    var span = p.Particles;
                    for (int k = 0; k < span.Length; k++) sum += p.SizeOf(span[k]) + p.ColorOf(span[k]).A + p.WorldPositionOf(span[k]).X;
                    break;
                case SpriteRenderer sp:
                    sum += sp.Transform.WorldMatrix.M31;
                    break;
                case TextRenderer t:
                    sum += t.Text?.Length ?? 0;
                    break;
            }
        }
        return sum;
    }

    private float Ui(Runtime runtime)
    {
        float sum = 0;
        var canvases = runtime.Service<CanvasRegistry>().Ordered();
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            graphics.Clear();
            CanvasRegistry.CollectGraphics(canvas, graphics);
            foreach (var g in graphics)
            {
                var clip = RectMask2D.ClipFor(g.GameObject);
                var color = g.DrawColor;
                if (color.A <= 0.002f && !(g is Image { OutlineWidth: > 0 })) continue;
                var rt = g.RectTransform;
                var r = rt.Rect;
                var m = UiGeometry.WithStateScales(g, rt.CanvasMatrix);
                sum += r.Width + m.M31 + (clip?.Width ?? 0);
                if (g is Image img)
                {
                    if (img.HasVisibleFill && color.A > 0.002f) { UiGeometry.Fill(img, r, fan, scratch); sum += fan.Count; }
                    if (img.OutlineWidth > 0) { UiGeometry.Shape(r, img.CornerRadius, contour); sum += contour.Count + CanvasGroup.AlphaFor(img.GameObject); }
                }
                else if (g is Text t) sum += t.Value?.Length ?? 0;
            }
        }
        return sum;
    }
}
