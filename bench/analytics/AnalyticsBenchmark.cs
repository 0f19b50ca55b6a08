using System.Diagnostics;
using Engine;
using ExternalModules.GameLog;
using Game.Analytics;
using Korvo.AnalyticsSystem;
using Korvo.Extension;
using Korvo.SaveUltraSystem;
using Korvo.StandIns;

namespace Bench.Analytics;

/// <summary>
/// Main-thread cost of the analytics calls the game makes, with the real stand-ins recording behind them:
/// a three-parameter event to both analysts, a game event with its user-property refresh (no property
/// changes), and an ad library event (the sending itself is the worker's). Bytes are those allocated on the
/// main thread per event. Then the journal writer's throughput and the time to drain 10,000 queued calls at quit.
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics.events";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-analytics").FullName;
        bool testMode = SimpleLog.TEST_MODE;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            host.Step();
            AnalyticsInstaller.Install();
            if (!SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true)) throw new InvalidOperationException("guest login failed");
            for (int i = 0; i < 200 && !Korvo.RemoteConfigSystem.RemoteConfigManager.twFetchAsync.IsFinished; i++) { host.Step(); Thread.Sleep(1); }
            // The debug log's test-mode lines are a build switch, not the cost of the call.
            SimpleLog.TEST_MODE = false;
            AnalyticsSetUserProperty.SetAll();

            var list = new List<ParameterObject> { new("where", "shop"), new("reason", "buy"), new("amount", 12) };
            Measure("three-parameter event to both analysts", 20_000, () => AnalyticsManager.LogEvent("bench_three", list), host);
            Measure("game event with the property refresh (no change)", 20_000, () => AnalyticsLogEventLibrary.PlayerWinNormal(3, 2), host);
            var custom = new Dictionary<string, object?> { ["ad_reward_location"] = "win" };
            Measure("ad library event (main thread part)", 20_000, () => RkGameLog.LogAdEvent("ad_reward_click", "double_coin", custom), host);
            RkGameLog.WaitSent(TimeSpan.FromSeconds(60));

            Writer(dir);
            SaveUltra.Logout();
        }
        finally
        {
            SimpleLog.TEST_MODE = testMode;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Measure(string what, int n, Action call, HeadlessHost host)
    {
        double best = double.MaxValue;
        double bytes = 0;
        for (int round = 0; round < 6; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) call();
            sw.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / n);
            // Let the writer catch up between rounds so the queue does not grow without bound.
            StandInJournal.Current.Flush(TimeSpan.FromSeconds(60));
            host.Step();
        }
        Console.WriteLine($"{what}: {best:F2} µs per event, {bytes:F0} bytes allocated on the main thread per event");
    }

    private static void Writer(string dir)
    {
        var journal = new StandInJournal(Runtime.Current, Path.Combine(dir, "bench-journal"));
        var ps = new[] { new JournalParam("where", "shop"), new JournalParam("reason", "buy"), new JournalParam("amount", 12) };
        const int n = 100_000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) journal.Record("firebase", "event", "bench_three", ps);
        journal.Flush(TimeSpan.FromSeconds(120));
        sw.Stop();
        // Rotation keeps three older files, so a long run's size is read from the newest file only.
        string newest = StandInJournal.FileOf(journal.FolderPath, "firebase");
        long size = new FileInfo(newest).Length;
        long lines = File.ReadLines(newest).LongCount();
        Console.WriteLine($"journal writer: {n / sw.Elapsed.TotalSeconds:F0} lines per second ({size / (double)lines:F0} bytes a line)");

        var quit = new StandInJournal(Runtime.Current, Path.Combine(dir, "bench-quit"));
        for (int i = 0; i < 10_000; i++) quit.Record("firebase", "event", "queued", ps);
        sw.Restart();
        quit.Drain();
        sw.Stop();
        Console.WriteLine($"drain of 10,000 queued calls at quit: {sw.Elapsed.TotalMilliseconds:F1} ms");
    }
}
