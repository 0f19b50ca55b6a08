using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Weapons;

namespace Bench.Explosions;

/// <summary>
/// A chain of 8 barrels on a level-sized destructible ground (24 x 3 m) with three ragdolls around, set
/// off by one blow: the call that explodes all eight (pushes, damage, the eight hole cuts, effects,
/// debris), and that call with the rest of its frame (physics of the rebuilt ground, rims, particles).
/// Target: under 5 ms.
/// </summary>
public sealed class BarrelChainBenchmark : IBenchmark
{
    public string Name => "explosions.chain";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-explosions").FullName;
        try
        {
            var calls = new List<double>();
            var frames = new List<double>();
            var later = new List<double>();
            const int rounds = 40;
            for (int round = 0; round < rounds + 5; round++)
            {
                var host = new HeadlessHost(dataDirectory: dir, seed: round);
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>();
                var ground = BenchWorld.Ground(width: 24, depth: 3);
                var template = PropTemplates.Barrel();
                var barrels = new List<Barrel>();
                // 2.5 m apart: each within the next one's 3.5 m reach, so one blow sets off all eight in a single call.
                for (int i = 0; i < 8; i++) barrels.Add(template.Instantiate<Barrel>(new Vector3(-9 + i * 2.5f, 0.48f, 0)));
                for (int i = 0; i < 3; i++) BenchWorld.Ragdoll(new Vector2(-6 + i * 6, 1.6f));
                host.Step(3);
                // Earlier rounds' worlds are garbage now; collect them outside the measured frame.
                GC.Collect();
                GC.WaitForPendingFinalizers();

                var sw = Stopwatch.StartNew();
                barrels[0].TakeDamage(Vector2.Zero);
                double call = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                host.Step();
                double frame = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                host.Step(4);
                later.Add(sw.Elapsed.TotalMilliseconds / 4);
                if (!barrels.All(b => b.explosioned)) throw new InvalidOperationException("the chain stopped early");
                // The first rounds warm the compiler up; they are not counted.
                if (round >= 5) { calls.Add(call); frames.Add(call + frame); }
                else later.Clear();
                GC.KeepAlive(ground);
            }
            Console.WriteLine(FormattableString.Invariant(
                $"8-barrel chain call: median {BenchWorld.Percentile(calls, 0.5):F2} ms, p95 {BenchWorld.Percentile(calls, 0.95):F2} ms, worst {calls.Max():F2} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"chain call + its frame: median {BenchWorld.Percentile(frames, 0.5):F2} ms, p95 {BenchWorld.Percentile(frames, 0.95):F2} ms, worst {frames.Max():F2} ms (target < 5 ms)"));
            Console.WriteLine(FormattableString.Invariant(
                $"the 4 frames after it (rims still drawing, barrels and ragdolls flying): median {BenchWorld.Percentile(later, 0.5):F2} ms a frame"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
