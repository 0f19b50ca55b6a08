/*
 * Times two actions in a headless game scene, a list pick and a shop opening, 25 times each, then
 * counts what frames allocate with the shop closed and with it open. The parts share one host and
 * scene, so each timed round undoes its action (giving up, or closing the shop) and steps 30
 * frames before the next.
 */
using System.Diagnostics;
using Engine;
using Game.Battle;
using Korvo.SaveUltraSystem;

namespace Bench.Challenge;

/// <summary>
/// The challenge list and the shop in the real game scene: a list pick until the challenge level is
/// playable (one build), opening the shop until its first frame is drawn (list of cards built), and what an
/// idle frame with the shop open allocates, beside the same frame with it closed.
/// </summary>
public sealed class ChallengeBenchmark : IBenchmark
{
    public string Name => "challenge";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-challenge").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1);
            var built = GameScene.Build();
            host.Step(30);
            var normal = built.Manager;
            var list = built.Challenge.List;
            var play = new List<double>();
            for (int run = 0; run < 25; run++)
            {
                normal.OnButtonChallenge();
                host.Step(30);
                // Cycles through levels 1, 2 and 3, so 25 runs play level 1 nine times and the
                // others eight times each.
                int level = 1 + run % 3;
                long t = Stopwatch.GetTimestamp();
                list.Play(level);
                // The clock is read before any frame is stepped, so only the work done inside Play
                // counts; the shop's timing below includes one frame.
                play.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                host.Step(5);
                built.Challenge.Mode.onGiveUp();
                host.Step(30);
            }
            Console.WriteLine("list Play to a playable challenge level: " + Stats(play));

            var shop = built.Challenge.Shop;
            var open = new List<double>();
            for (int run = 0; run < 25; run++)
            {
                long t = Stopwatch.GetTimestamp();
                shop.Show();
                host.Step();
                open.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                host.Step(30);
                shop.OnButtonClose();
                host.Step(30);
            }
            Console.WriteLine("opening the shop (cards built, first frame): " + Stats(open));

            long closed = Allocated(host, 120);
            shop.Show();
            host.Step(60);
            long opened = Allocated(host, 120);
            Console.WriteLine($"idle frame allocations: {closed / 120.0:F0} bytes a frame with the shop closed, {opened / 120.0:F0} with it open ({(opened - closed) / 120.0:F0} more)");
            SaveUltra.Logout();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static long Allocated(HeadlessHost host, int frames)
    {
        // Ten uncounted frames come first, to keep work left over from the previous step out of
        // the figure.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string Stats(List<double> ms)
    {
        // Sorting makes a new array, so ms[0] is still the first run. With 25 samples the median
        // is index 12 and p95 is index 23 (23.75 cut down), the second slowest.
        var s = ms.OrderBy(x => x).ToArray();
        return $"median {s[s.Length / 2]:F2} ms, p95 {s[(int)(s.Length * 0.95)]:F2} ms, first {ms[0]:F2} ms over {s.Length}";
    }
}
