/*
 * Times the action queue's pump in three settings: called directly with nothing queued, inside
 * whole engine frames, and with one action added before each call. One stopwatch is restarted for
 * each part, and each figure is a mean over a single long run, not the best of several.
 */
using System.Diagnostics;
using Engine;
using Korvo.ThreadUtilitySystem;

namespace Bench.Core;

/// <summary>What the main-thread queue costs a frame when nothing is queued (target: well under 10 µs).</summary>
public sealed class PumpOverheadBenchmark : IBenchmark
{
    public string Name => "core.pump";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-core").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            var pump = ThreadUtility.AutoInstall();
            const int calls = 5_000_000;
            // Untimed calls first, so that compiling the method and its early slow calls stay out
            // of the figure.
            for (int i = 0; i < 100_000; i++) pump.ExecuteQueueAction();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) pump.ExecuteQueueAction();
            sw.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The byte total is not divided by the calls, and it includes the Stopwatch object,
            // which is created after the first reading.
            Console.WriteLine($"empty pump: {sw.Elapsed.TotalMilliseconds * 1e6 / calls:F1} ns per frame, {allocated} bytes allocated in {calls} pumps");

            const int frames = 200_000;
            host.Step(1000);
            sw.Restart();
            host.Step(frames);
            sw.Stop();
            Console.WriteLine($"whole empty engine frame with the pump installed: {sw.Elapsed.TotalMilliseconds * 1e6 / frames:F0} ns");

            int n = 0;
            sw.Restart();
            for (int i = 0; i < 1_000_000; i++)
            {
                // Adding and pumping alternate on one thread, so the figure is the cost of both
                // calls together.
                pump.AddToActionQueue(() => n++);
                pump.ExecuteQueueAction();
            }
            sw.Stop();
            Console.WriteLine($"one item queued and pumped: {sw.Elapsed.TotalMilliseconds * 1e6 / 1_000_000:F0} ns");
        }
        finally { Directory.Delete(dir, true); }
    }
}
