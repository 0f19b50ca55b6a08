/*
 * Times posts on a fresh dispatcher whose listeners only increment a counter, first with the typed
 * key, then with the same key as an object. Both forms run in every round and each keeps its own
 * lowest time, while the byte count covers the typed form alone.
 */
using System.Diagnostics;
using Engine;
using Korvo.EventDispatcherSystem;

namespace Bench.Core;

/// <summary>Cost of one post of an enumeration key to 100 no-argument listeners (the four tables are visited).</summary>
public sealed class EventPostBenchmark : IBenchmark
{
    public string Name => "core.events";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-core").FullName;
        try
        {
            _ = new HeadlessHost(dataDirectory: dir);
            var bus = EventDispatcher.CreateNewVersion();
            int sink = 0;
            for (int i = 0; i < 100; i++) bus.RegisterListener(EventID.Battle.OnBulletHit, () => sink++);
            // Registered under a different key, which is never posted here, so it adds no call to
            // the 100 being timed.
            bus.RegisterListener(EventID.Battle.OnEnemyDie, (object? a) => sink++);

            const int posts = 200_000;
            // Boxed once outside the loops, so the second loop does not pay for a new box on each
            // post.
            object boxed = EventID.Battle.OnBulletHit;
            double best = double.MaxValue, bestBoxed = double.MaxValue;
            long allocated = 0;
            // Several rounds so that the tiered compiler has settled; the best round is reported.
            for (int round = 0; round < 8; round++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < posts; i++) bus.PostEvent(EventID.Battle.OnBulletHit);
                sw.Stop();
                // Overwritten each round, so the last round's count is the one printed; it is read
                // before the object-key loop starts.
                allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // Milliseconds times 1e6 are nanoseconds: 20 ms for 200,000 posts gives 100 ns a
                // post.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1e6 / posts);
                sw.Restart();
                for (int i = 0; i < posts; i++) bus.PostEvent(boxed);
                sw.Stop();
                bestBoxed = Math.Min(bestBoxed, sw.Elapsed.TotalMilliseconds * 1e6 / posts);
            }
            Console.WriteLine($"post to 100 listeners: {best:F0} ns per post ({best / 100:F1} ns per listener), {allocated / (double)posts:F1} bytes allocated per post");
            Console.WriteLine($"same post with the key passed as an object: {bestBoxed:F0} ns per post");
            GC.KeepAlive(sink);
        }
        finally { Directory.Delete(dir, true); }
    }
}
