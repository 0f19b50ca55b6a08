using System.Diagnostics;
using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;

namespace Bench.Levels;

/// <summary>
/// The level prover's speed on one core: shots of the first ten levels played headless through the touch
/// input, each in a fresh world as the prover plays them, reported as simulated seconds per wall-clock
/// second and per processor second (goal: at least 400 times real time on one core); then the prover tool's
/// own one-worker figure over the same levels.
/// </summary>
public sealed class ProverSpeedBenchmark : IBenchmark
{
    public string Name => "levels.prove";

    public void Run(string[] args)
    {
        const int directions = 24;
        // As the prover runs: content read and shapes built once for the process.
        BuildCache.Enabled = true;
        try { Measure(directions); }
        finally { BuildCache.Enabled = false; BuildCache.Clear(); }
        ToolFigure(directions);
    }

    /// <summary>
    /// The prover itself on one worker (its own process, with its own compiler settings) over the same levels
    /// and as many directions, as it reports it; skipped when it is not built in Release.
    /// </summary>
    private static void ToolFigure(int directions)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shooter.slnx"))) dir = dir.Parent;
        var tool = dir == null ? null : Path.Combine(dir.FullName, "tools", "prover", "bin", "Release", "net10.0", "prover.dll");
        if (tool == null || !File.Exists(tool))
        {
            Console.WriteLine("the prover tool's own figure: build it first (dotnet build -c Release tools/prover/Prover.csproj)");
            return;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { tool, "--levels", "1-10", "--directions", directions.ToString(System.Globalization.CultureInfo.InvariantCulture), "--jobs", "1" })
            start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        string last = "";
        while (run.StandardOutput.ReadLine() is { } line) if (line.Length > 0) last = line;
        run.WaitForExit();
        int cut = last.IndexOf(';');
        Console.WriteLine($"the prover tool itself on one worker ({directions} directions, levels 1-10, its sequences included):{(cut >= 0 ? last[(cut + 1)..] : " " + last)}");
    }

    private static void Measure(int directions)
    {
        // Warm the code paths once so the figure is the steady speed, not the JIT's; and open every level
        // once, as the prover's hundreds of trials a level leave only the first build of each uncached.
        using (var warm = Trial.Open(1)!) { warm.Wait(0.5f); warm.Shoot(200f); }
        for (int level = 2; level <= 10; level++) Trial.Open(level)!.Dispose();

        double simulated = 0;
        int shots = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int level = 1; level <= 10; level++)
            for (int i = 0; i < directions; i++)
            {
                using var trial = Trial.Open(level)!;
                trial.Wait(0.5f);
                var o = trial.Shoot(150f + i * 90f / directions);
                simulated += 0.5 + o.SimulatedSeconds;
                shots++;
            }
        double wall = clock.Elapsed.TotalSeconds;
        // Processor time too: on a shared machine the wall clock counts the waits for a core as well.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        Console.WriteLine($"{shots} shots, {simulated:F0} s simulated in {wall:F1} s on one core: {simulated / wall:F0}x real time, {simulated / cpu:F0}x per processor second (goal >= 400x); {1000 * wall / shots:F1} ms a shot");
    }
}

/// <summary>Time to build a level from its file: read, check, make the room, the props and the combatants (target under 20 ms).</summary>
public sealed class LevelBuildBenchmark : IBenchmark
{
    public string Name => "levels.build";

    public void Run(string[] args)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "bench-levels-" + Guid.NewGuid().ToString("N")), seed: 1);
        LevelScene.Prepare();
        for (int level = 1; level <= 10; level++) Destroy(MapBuilder.Build(level));

        var all = new List<double>();
        for (int level = 1; level <= 10; level++)
        {
            var times = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var info = MapBuilder.Build(level);
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                times.Add(ms);
                Destroy(info);
                host.Step();
            }
            times.Sort();
            all.AddRange(times);
            Console.WriteLine($"level {level,2}: median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms");
        }
        all.Sort();
        Console.WriteLine($"all levels: median {all[all.Count / 2]:F2} ms, p95 {all[(int)(all.Count * 0.95)]:F2} ms, max {all[^1]:F2} ms (target < 20 ms)");
    }

    private static void Destroy(LevelInfo? info)
    {
        if (info != null) GameObject.DestroyImmediate(info.GameObject);
    }
}
