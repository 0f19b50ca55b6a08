/*
 * Builds one fixed scene in a headless engine and replays it frame by frame through the local
 * function OneFrame. Each frame writes new input first (line points, animator state, pointer
 * position), then steps the host, and then runs collection, ribbon building and raycasting by
 * explicit calls. Run goes through unmeasured warm-up frames, then measured ones for time and
 * bytes, and last times collection and ribbon building alone on the state the final frame left.
 * The buffers are created once outside OneFrame and reused, so list growth falls mostly into the
 * warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench.Render;

/// <summary>
/// A busy headless frame of the drawing model: 300 shapes, a 60-point dashed line rebuilt every
/// frame, 400 live particles, 60 UI graphics raycast each frame, 200 running tweens and 20 animators.
/// Prints the time per engine frame, per draw-list collection and per line rebuild, and the bytes
/// allocated per frame (the hot path should allocate nothing).
/// </summary>
public sealed class RenderFrameBenchmark : IBenchmark
{
    public string Name => "render.frame";

    public void Run(string[] args)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "bench-render"), seed: 1);
        var rt = host.Runtime;
        new GameObject("cam").AddComponent<Camera>();
        for (int i = 0; i < 300; i++)
        {
            var s = new GameObject("shape " + i).AddComponent<ShapeRenderer>();
            // Integer division lays the shapes out in 15 rows of 20: x runs from -10 to 9, y from
            // -7 to 7, z from 0 to 2. Shape 45 lands at (-5, -5, 0).
            s.Transform.LocalPosition = new Vector3(i % 20 - 10, i / 20 - 7, i % 3);
            if (i % 3 == 0) s.SetCircle(0.3f); else if (i % 3 == 1) s.SetCapsule(0.8f, 0.15f); else s.SetRoundedRectangle(new Vector2(1, 0.5f), 0.1f);
            s.OutlineWidth = 0.04f;
            s.SortingOrder = i % 5;
        }
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.TextureMode = LineTextureMode.Tile;
        var pts = new Vector2[60];
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.StartLifetime = 100; fx.MaxParticles = 400; fx.GravityModifier = 0.2f; fx.Drag = 0.5f;
        // One call asks for as many particles as MaxParticles allows. Nothing emits by hand later,
        // so this load lasts only as long as the lifetimes set above.
        fx.Emit(400);
        var canvas = Canvas.Create();
        for (int i = 0; i < 60; i++)
        {
            var img = new GameObject("ui " + i, canvas.Transform).AddComponent<Image>();
            img.RectTransform.Place(Vector2.Zero, new Vector2(80, 40), new Vector2(i % 10 * 100, i / 10 * 60));
            img.CornerRadius = 8;
            if (i % 4 == 0) img.GameObject.AddComponent<Button>();
        }
        var values = new float[200];
        for (int i = 0; i < 200; i++)
        {
            // A for loop shares one variable between its closures. Without this copy every tween
            // would use the final i, 200, which is past the end of values.
            int k = i;
            DOTween.To(() => values[k], v => values[k] = v, 1f, 1000f).SetLoops(-1, LoopType.Yoyo);
        }
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var a = new GameObject("anim " + i).AddComponent<Animator>();
            a.AddState("Idle", 1, loop: true, pose: (_, t) => { });
            a.AddState("Open", 0.5f, pose: (_, t) => { });
            animators.Add(a);
        }

        var queue = rt.Service<RenderQueue>();
        var verts = new List<Vector2>(); var uvs = new List<Vector2>(); var cols = new List<Color>(); var idx = new List<int>();
        var graphics = new List<Graphic>();
        var hits = new List<RaycastResult>();

        void OneFrame(int f)
        {
            // The phase moves with f, so the points differ from frame to frame and the ribbon
            // never gets the same input twice in a row.
            for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(i * 0.2f, MathF.Sin(i * 0.1f + f * 0.01f));
            line.SetPoints(pts);
            line.TextureOffset = new Vector2(-f / 60f, 0);
            // A view scrubbing its open state and an arm following "Aim", as the game does every frame.
            animators[0].Speed = 0;
            // The last argument cycles from 0 up to 59/60; frame 90 gives 30 / 60 = 0.5.
            animators[0].Play("Open", 0, f % 60 / 60f);
            animators[0].Update(0);
            animators[1].SetFloat("Aim", f % 100 / 100f);
            rt.Input.BeginFrame();
            rt.Input.PointerMove(new Vector2(300 + f % 100, 400));
            host.Step();
            queue.Collect();
            LineRibbon.Build(line, verts, uvs, cols, idx);
            graphics.Clear();
            CanvasRegistry.CollectGraphics(canvas, graphics);
            EventSystem.Current.RaycastAll(new Vector2(300, 400), hits);
        }

        for (int f = 0; f < 300; f++) OneFrame(f); // warm up
        const int frames = 3000;
        // This counter covers the current thread only, so allocations on other threads do not show
        // up in the result.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) OneFrame(f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        var c = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) queue.Collect();
        // Milliseconds times 1000 is microseconds, so 60 ms over 3000 calls prints as 20.0 us.
        double collectUs = c.Elapsed.TotalMilliseconds * 1000 / frames;
        c.Restart();
        for (int i = 0; i < frames; i++) LineRibbon.Build(line, verts, uvs, cols, idx);
        double ribbonUs = c.Elapsed.TotalMilliseconds * 1000 / frames;

        Console.WriteLine($"frame (engine step + collect + ribbon + raycast): {sw.Elapsed.TotalMilliseconds / frames:0.000} ms");
        Console.WriteLine($"draw list of {queue.Collect().Count} renderers: {collectUs:0.0} us; 60-point ribbon: {ribbonUs:0.0} us");
        Console.WriteLine($"allocated per frame: {bytes / (double)frames:0} bytes");
    }
}
