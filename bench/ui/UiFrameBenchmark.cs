using System.Diagnostics;
using System.Numerics;
using Engine;
using Korvo.SceneTransitionerSystem;
using Korvo.ToastSystem;
using Korvo.ViewAnimSystem;

namespace Bench.UI;

/// <summary>
/// A UI frame at its busiest: three views scrubbing their open state, five toasts on screen (pushed up as
/// they arrive) and the curtain of a transition with its filling bar, for 600 headless frames. Reports the
/// bytes allocated per frame once everything is moving and the frame's cost.
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui.frame";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-ui").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
            host.Runtime.Scenes.Register("A", _ => { });
            host.Runtime.Scenes.Register("B", _ => { });
            host.Runtime.Scenes.LoadNow("A");
            var views = new List<ViewAnimator>();
            for (int i = 0; i < 3; i++)
            {
                var go = ViewBuilder.Canvas("view " + i, 10 + i);
                GameObject.DontDestroyOnLoad(go);
                var panel = ViewBuilder.Panel(go.Transform, "Panel", new Vector2(400, 300), new Vector2(0.5f));
                var group = go.AddComponent<CanvasGroup>();
                // Long animations, so every measured frame scrubs.
                views.Add(ViewBuilder.Animated(go, ViewBuilder.PopupPose(group, panel.RectTransform), 12f, 12f));
            }
            host.Step();
            foreach (var v in views) v.Open();
            var toastHost = ToastMultiple.Instance!;
            for (int i = 0; i < 5; i++)
            {
                var m = toastHost.NewMessage(true);
                m.message = "notice " + i;
                m.duration = 11f;
                ToastMultiple.Show(m);
                host.Step(3);
            }
            var curtain = SceneTransitioner.Default;
            curtain.LoadSceneAsync("B");
            curtain.SetMinDuration(12f);
            host.Step(30);

            const int frames = 600;
            var times = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int f = 0; f < frames; f++)
            {
                sw.Restart();
                host.Step();
                times[f] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            bool moving = views.TrueForAll(v => v.IsOpening) && toastHost.Showing.Count == 5 && curtain.IsTransitioning;
            Console.WriteLine($"3 scrubbing views, 5 toasts, curtain up ({(moving ? "all still moving" : "NOT all moving")}), {frames} frames:");
            Console.WriteLine($"  allocated {bytes / (double)frames:F1} bytes per frame; frame median {times[frames / 2]:F3} ms, p99 {times[frames * 99 / 100]:F3} ms, worst {times[^1]:F3} ms");
        }
        finally { Directory.Delete(dir, true); }
    }
}
