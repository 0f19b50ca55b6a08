/*
 * Measures frame time and allocation while ragdolls and debris fly after a blast. Each of six
 * rounds builds a fresh host, ground and ragdolls, runs three frames, applies the blast, spawns
 * the chunks and then times 120 single frames. Round 0 only warms up, so the final line summarises
 * 5 x 120 = 600 frames. The rounds share one temporary data directory, deleted even when a round
 * throws.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Weapons;

namespace Bench.Explosions;

/// <summary>Frames while 6 ragdolls fly from a blast and 30 debris chunks bounce on a destructible ground.</summary>
public sealed class FlyingRagdollsBenchmark : IBenchmark
{
    public string Name => "explosions.flying";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-explosions").FullName;
        try
        {
            var times = new List<double>();
            long allocated = 0;
            int measured = 0;
            for (int round = 0; round < 6; round++)
            {
                var host = new HeadlessHost(dataDirectory: dir, seed: round);
                BenchWorld.Ground(width: 60);
                var dolls = new List<List<Rigidbody2D>>();
                // The roots stand at x = -5, -3, -1, 1, 3 and 5, so the blast at x = 0 goes off
                // between the middle two.
                for (int i = 0; i < 6; i++) dolls.Add(BenchWorld.Ragdoll(new Vector2(-5 + i * 2, 1.3f)));
                host.Step(3);
                // The blast pushes every part; the debris comes from the clods of the cut and extra chunks, 30 in all.
                DebrisBurst.Enabled = false;
                ExplosionForce.Apply(new GameObject("Blast"), new Vector2(0, 0.2f), 14, 8, 10);
                // The switch is static, so it must go back on here or it would stay off in later
                // rounds too.
                DebrisBurst.Enabled = true;
                DebrisBurst.Spawn(new Vector2(0, 0.3f), 30, ShapeMaterial.DefaultDirt, 7, 0.07f, 0.17f, 1f);
                for (int frame = 0; frame < 120; frame++)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    var sw = Stopwatch.StartNew();
                    host.Step();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    // The time was read before this bookkeeping, which therefore stays out of it.
                    // The byte counter covers the current thread only.
                    if (round > 0) { times.Add(ms); allocated += GC.GetAllocatedBytesForCurrentThread() - bytes; measured++; }
                }
                int debris = host.Runtime.Scenes.Active.RootObjects.Count(o => o.GetComponent<DebrisPiece>() != null);
                if (round == 1) Console.WriteLine($"after 2 s: {debris} debris chunks alive, top of the highest ragdoll {dolls.Max(d => d.Max(p => p.Position.Y)):F1} m");
            }
            Console.WriteLine(FormattableString.Invariant(
                $"frame with 6 flying ragdolls and 30 debris chunks: mean {times.Average():F3} ms, p95 {BenchWorld.Percentile(times, 0.95):F3} ms, worst {times.Max():F3} ms; {allocated / (double)measured:F0} bytes allocated per frame"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
