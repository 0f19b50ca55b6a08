using System.Diagnostics;
using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;
using Game.Screens;
using Game.Weapons;
using Korvo.AdsSystem;
using Korvo.SaveUltraSystem;

namespace Bench.Frames;

/// <summary>
/// The whole frame of the real game scene, headless on the 60 Hz stepped clock, HUD and popups included:
/// update, fixed steps (physics), UI layout and the draw lists (world renderers and every canvas's
/// graphics) as a window would build them. Per level: the level is loaded, a shot is fired through the
/// pointer events, and frames are timed while it flies, blows up and the ragdolls settle, then the win or
/// lose popup opens. Prints the median, p95 and worst frame, and the bytes allocated per frame after the
/// first second (goal: median at most 1.5 ms on the busiest level, 0 B per frame in steady state).
/// </summary>
public sealed class GameFrameBenchmark : IBenchmark
{
    public string Name => "game.frame";

    public void Run(string[] args)
    {
        Log.ToConsole = false;
        for (int level = 1; level <= 10; level++) Measure(level);
    }

    private static void Measure(int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            InputHandleGlobal.Reset();
            var host = new HeadlessHost(dir, seed: 1);
            PopupAds.Install(new StandInPopupAds(ShowAdsResult.Failed));
            global::Game.Battle.GameScene.Build(new global::Game.Battle.GameScene.Options { Level = level });
            var rt = host.Runtime;
            var queue = rt.Service<RenderQueue>();
            var graphics = new List<Graphic>();
            var times = new List<double>();
            long bytes = 0;
            int counted = 0;
            for (int f = 0; f < 900; f++)
            {
                rt.Input.BeginFrame();
                if (f >= 60 && f < 60 + AimGesture.Frames) AimGesture.Feed(rt.Input, f - 60, 200f);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                queue.Collect();
                graphics.Clear();
                foreach (var canvas in rt.Service<CanvasRegistry>().All) CanvasRegistry.CollectGraphics(canvas, graphics);
                long t1 = Stopwatch.GetTimestamp();
                if (f >= 60) { times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency); bytes += GC.GetAllocatedBytesForCurrentThread() - a0; counted++; }
            }
            times.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"level {level,2}: {PhysicsWorld2D.Current.BodyCount,3} bodies, frame median {times[times.Count / 2]:F3} ms, p95 {times[(int)(times.Count * 0.95)]:F3} ms, worst {times[^1]:F2} ms; {bytes / (double)counted:F0} B allocated a frame"));
        }
        finally
        {
            if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
            InputHandleGlobal.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
