using System.Diagnostics;
using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;
using Korvo.SaveUltraSystem;

namespace Bench.Pause;

/// <summary>
/// The pause popup and the early end of the decision waits: the worst frame of opening the pause popup
/// (its first frame and its open animation), what an idle frame allocates with it open beside it closed,
/// and what the rest check of an early-ending wait costs a frame, per level, with things moving (it stops
/// at the first moving body) and at rest (it walks every body), the busiest level named.
/// </summary>
public sealed class PauseBenchmark : IBenchmark
{
    public string Name => "pause";

    public void Run(string[] args)
    {
        PausePopup();
        RestCheck();
    }

    private static void PausePopup()
    {
        var dir = Directory.CreateTempSubdirectory("bench-pause").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1);
            var built = GameScene.Build(new GameScene.Options { Level = 2 });
            host.Step(60);
            var pause = built.Pause;
            var worst = new List<double>();
            for (int run = 0; run < 25; run++)
            {
                double runWorst = 0;
                long t = Stopwatch.GetTimestamp();
                pause.Pause("bench");
                host.Step();
                runWorst = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                for (int f = 0; f < 24; f++)
                {
                    t = Stopwatch.GetTimestamp();
                    host.Step();
                    runWorst = Math.Max(runWorst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                worst.Add(runWorst);
                pause.Resume();
                host.Step(30);
            }
            var s = worst.OrderBy(x => x).ToArray();
            Console.WriteLine($"opening the pause popup, worst frame of the opening (the call, its first frame, the animation): median {s[s.Length / 2]:F2} ms, p95 {s[(int)(s.Length * 0.95)]:F2} ms, first {worst[0]:F2} ms, max {s[^1]:F2} ms over {s.Length}");

            long closed = Allocated(host, 120);
            pause.Pause("bench");
            host.Step(60);
            long opened = Allocated(host, 120);
            Console.WriteLine($"idle frame allocations: {closed / 120.0:F0} bytes a frame with the pause popup closed, {opened / 120.0:F0} with it open");
            pause.Resume();
            SaveUltra.Logout();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void RestCheck()
    {
        const int calls = 4000;
        double worstMoving = 0, worstRest = 0;
        int busiest = 0, bodies = 0;
        var levels = Enumerable.Range(1, 40).Concat(Enumerable.Range(1001, 10));
        foreach (int level in levels)
        {
            using var trial = Trial.Open(level);
            if (trial == null) continue;
            trial.Wait(0.5f);
            trial.Fire(205f);
            trial.Step(40);
            double moving = PerCall(trial, calls);
            trial.Wait(10f);
            double rest = PerCall(trial, calls);
            int n = PhysicsWorld2D.Current.Bodies.Count;
            if (rest > worstRest) { worstRest = rest; busiest = level; bodies = n; }
            worstMoving = Math.Max(worstMoving, moving);
        }
        Console.WriteLine($"rest check of an early-ending wait, a frame: at most {worstMoving * 1000:F2} µs with things moving, {worstRest * 1000:F2} µs at rest (level {busiest}, {bodies} bodies)");
    }

    /// <summary>Milliseconds one rest check costs, over many calls on the level as it stands.</summary>
    private static double PerCall(Trial trial, int calls)
    {
        var rest = new OutcomeRest();
        float now = trial.Time;
        for (int i = 0; i < 200; i++) rest.Settled(trial.Info, now, now - 2f);
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) rest.Settled(trial.Info, now, now - 2f);
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds / calls;
    }

    private static long Allocated(HeadlessHost host, int frames)
    {
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
