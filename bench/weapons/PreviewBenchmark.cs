/*
 * Measures the weapon preview in a headless sandbox, first alone and then as part of whole frames.
 * For each of two aims, Run simulates the path and feeds it to the line renderer in separately
 * timed loops. It then holds a simulated pointer down and times complete host steps. Times are the
 * best of several rounds, while byte counts come from the last round.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Sandbox;
using Game.Weapons;

namespace Bench.Weapons;

/// <summary>
/// The weapon preview's per-frame work with the shipped bazooka (speed 13, 15 m, step 0.02 with the
/// world's sub-steps): re-simulate the path, trim it at the first overlap with the level, and hand it
/// to the line. Measured in the sandbox level, aiming over the ledges (clear path) and into one (cut).
/// </summary>
public sealed class PreviewBenchmark : IBenchmark
{
    public string Name => "weapons.preview";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-weapons").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1, frameDelta: Time.FixedDeltaTimeDefault);
            host.Runtime.Scenes.Register(WeaponsSandbox.SceneName, scene => WeaponsSandbox.Build(scene));
            host.Runtime.Scenes.LoadNow(WeaponsSandbox.SceneName);
            host.Step(5);
            // Needs the scene loaded and stepped first; the cast throws if the player's weapon
            // projectile is not a ParabolProjectile.
            var player = ((ParabolProjectile)FindPlayer().weaponManager!.weaponPredicatedProjectile!, FindPlayer());
            var (preview, character) = player;

            foreach (var (label, aim) in new[] { ("long path, aim 60 degrees up", -0.17f), ("cut at a ledge, aim level", -0.5f) })
            {
                character.Aim(aim);
                // Simulates once at the new aim, so the point count read next belongs to this path
                // and not the previous one.
                preview.Simulate();
                int points = preview.simulator.listPosCalculated.Count;
                const int frames = 20_000;
                // The minimum over the rounds drops those slowed by other work on the machine.
                double best = double.MaxValue, bestDraw = double.MaxValue;
                long allocated = 0;
                for (int round = 0; round < 6; round++)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < frames; i++) preview.Simulate();
                    sw.Stop();
                    best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / frames);
                    // Restart zeroes the clock so drawing is timed apart from simulation, but the
                    // byte counter runs on across both loops.
                    sw.Restart();
                    for (int i = 0; i < frames; i++) preview.simulator.DrawLineRenderer(preview.lineRenderer!);
                    sw.Stop();
                    // Overwritten each round, so the last one is reported, after buffers have had
                    // earlier rounds to grow. Dividing by frames gives the bytes of one simulate
                    // plus one draw.
                    allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    bestDraw = Math.Min(bestDraw, sw.Elapsed.TotalMilliseconds * 1000 / frames);
                }
                Console.WriteLine($"{label}: simulate + trim {best:F2} us, line {bestDraw:F2} us per frame; {points} points kept (hit at {preview.LastHitIndex}); {allocated / (double)frames:F1} bytes allocated per frame");
            }

            // Whole headless frames of the sandbox while a finger holds and drags the stick (preview shown, camera wide).
            var input = host.Runtime.Input;
            // Each input frame is begun before its pointer event and then stepped. The pointer is
            // never released, so the drag lasts through all the rounds below.
            input.BeginFrame(); input.PointerDown(new Vector2(900, 300)); host.Step();
            input.BeginFrame(); input.PointerMove(new Vector2(780, 380)); host.Step();
            const int held = 3000;
            double bestFrame = double.MaxValue;
            long frameBytes = 0;
            for (int round = 0; round < 4; round++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < held; i++)
                {
                    input.BeginFrame();
                    // Moves the pointer every frame within a small box, x 780 to 787 and y 380 to
                    // 383; i = 5 gives (785, 381).
                    input.PointerMove(new Vector2(780 + (i & 7), 380 + (i & 3)));
                    host.Step();
                }
                sw.Stop();
                frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                bestFrame = Math.Min(bestFrame, sw.Elapsed.TotalMilliseconds / held);
            }
            // bestFrame is in milliseconds, so 0.05 prints as 50.0 us.
            Console.WriteLine($"sandbox frame while aiming (headless, 3 enemies): {bestFrame * 1000:F1} us, {frameBytes / (double)held:F1} bytes allocated per frame");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Returns the first match among the active scene's roots, in their order, and throws rather
    /// than returning null. It reads Runtime.Current, so a host must exist before the call.
    /// </summary>
    private static CharacterController FindPlayer()
    {
        foreach (var root in Runtime.Current.Scenes.Active.RootObjects)
        {
            var c = root.GetComponentInChildren<CharacterController>();
            if (c != null) return c;
        }
        throw new InvalidOperationException("the sandbox has no player");
    }
}
