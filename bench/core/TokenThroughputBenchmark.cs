using System.Diagnostics;
using Engine;
using Korvo.ThreadUtilitySystem;
using Korvo.TokenWaitSystem;

namespace Bench.Core;

/// <summary>
/// Tokens finished on a pool thread per second, counted until each one's callback has run on the main
/// thread, which steps frames back to back (a headless host at 60 frames a second of game time; the
/// pump's budget is half a frame, about 8 ms).
/// </summary>
public sealed class TokenThroughputBenchmark : IBenchmark
{
    public string Name => "core.tokens";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-core").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            ThreadUtility.AutoInstall();
            Measure(host, 20_000);
            foreach (int n in new[] { 200_000, 1_000_000 }) Report(n, Measure(host, n));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (TimeSpan time, int frames) Measure(HeadlessHost host, int n)
    {
        var tokens = new TokenWait<int>[n];
        int ran = 0;
        for (int i = 0; i < n; i++) tokens[i] = new TokenWait<int>().OnFinish(_ => ran++);
        int frames = 0;
        var sw = Stopwatch.StartNew();
        var producer = Task.Run(() => { for (int i = 0; i < n; i++) tokens[i].SetResult(i); });
        while (ran < n)
        {
            host.Step();
            frames++;
        }
        sw.Stop();
        producer.Wait();
        return (sw.Elapsed, frames);
    }

    private static void Report(int n, (TimeSpan time, int frames) m) =>
        Console.WriteLine($"{n} tokens: {n / m.time.TotalSeconds / 1e6:F2} million per second finished on a pool thread and called back on the main thread " +
                          $"({m.time.TotalMilliseconds:F0} ms, {m.frames} frames)");
}
