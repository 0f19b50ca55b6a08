/*
 * Creates a headless host on a temporary directory, fills the world through BuildScene and
 * Ragdoll, then steps that host in two phases. The first runs 1500 frames, leaves the first 300
 * out of the figures and collects the time and this thread's allocations for the other 1200. The
 * second carries on from the state the first left, for about three seconds of wall time and
 * without blasts. The random seeds are fixed, so the blast centres are the same in each run.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench.Physics;

/// <summary>
/// A battle-sized physics scene: ground, 60 dynamic boxes and balls and 4 six-part ragdolls, with an
/// explosion-like push every second. Times whole headless frames at 60 frames a second (update and
/// fixed steps: FixedUpdate, physics, callbacks), then runs frames back to back for the throughput.
/// </summary>
public sealed class PhysicsFrameBenchmark : IBenchmark
{
    public string Name => "physics.frame";

    public void Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-physics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1, frameDelta: 1f / 60f);
            var bodies = BuildScene();
            var rand = new Random(2);
            var frame = new BenchStats();
            var hits = new List<Collider2D>();
            long allocated = 0;
            for (int f = 0; f < 1500; f++)
            {
                // Blasts fall on frames 30, 90 and so on up to 1470. They come before the clock
                // and allocation readings, so the query and the pushes stay out of the frame's
                // figures and only their effect on the step is measured.
                if (f % 60 == 30)
                {
                    // A blast as the bullets do it: overlap circle, push every body found.
                    var c = new Vector2(rand.NextSingle() * 16 - 8, 0.5f);
                    Physics2D.OverlapCircle(c, 3f, hits);
                    foreach (var col in hits)
                    {
                        var rb = col.AttachedRigidbody;
                        // The ground and walls are built without a Rigidbody2D, so their colliders
                        // have nothing to push.
                        if (rb == null) continue;
                        var v = rb.Position - c;
                        float d = v.Length();
                        // The outward push fades linearly with the distance to the body's
                        // position: 8 at the centre, 4 at 1.5 m, 0 at 3 m, plus a constant 4
                        // upwards. At distance zero there is no direction, and dividing would give
                        // NaN, so only the upward part remains.
                        rb.AddForce((d > 0 ? v / d : Vector2.Zero) * 8 * (1 - d / 3f) + new Vector2(0, 4), ForceMode2D.Impulse);
                    }
                }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                if (f >= 300) { frame.Add(BenchStats.Ms(t1 - t0)); allocated += GC.GetAllocatedBytesForCurrentThread() - a0; }
            }
            var world = PhysicsWorld2D.Current;
            Console.WriteLine($"{bodies} bodies, {world.ColliderCount} colliders, {world.JointCount} joints, {world.SubSteps} sub-steps per fixed step");
            Console.WriteLine($"frame (update + physics) at 60 fps: {frame.Summary()}   (target < 2 ms)");
            // The divisor is the 1500 frames less the 300 unmeasured ones; change all three
            // together.
            Console.WriteLine($"allocated per frame: {allocated / 1200.0:F0} bytes (engine loop and physics together)");

            var sw = Stopwatch.StartNew();
            int frames = 0;
            // The limit is checked before each frame, so the last one may overrun it; the rate
            // therefore divides by the time really elapsed.
            while (sw.ElapsedMilliseconds < 3000) { host.Step(); frames++; }
            Console.WriteLine($"headless throughput: {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({frames} frames, each 1/60 s of game time)");
        }
        finally
        {
            // A directory that cannot be deleted must not fail the benchmark or hide an exception
            // already on its way out.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int BuildScene()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position2D = new Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(30, 1);
        foreach (float x in new[] { -12f, 12f })
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position2D = new Vector2(x, 5);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
        }
        // Counts rigidbodies only, without ground and walls: 60 props and 4 ragdolls of 6 give 84.
        int count = 0;
        for (int i = 0; i < 60; i++)
        {
            var g = new GameObject("Prop " + i);
            // Three rows of 20, one metre apart: prop 45 starts at x = -5, y = 2.9. All stay
            // between the walls' inner faces at -11.5 and 11.5.
            g.Transform.Position2D = new Vector2(-10 + (i % 20) * 1.0f, 0.5f + (i / 20) * 1.2f);
            g.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) g.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
            else g.AddComponent<CircleCollider2D>().Radius = 0.3f;
            count++;
        }
        for (int r = 0; r < 4; r++) count += Ragdoll(new Vector2(-6 + r * 4, 5.5f));
        return count;
    }

    /// <summary>
    /// The root has no body and only places the parts. The torso sits at its origin, so limb
    /// offsets are also offsets from the torso's centre.
    /// </summary>
    private static int Ragdoll(Vector2 at)
    {
        var root = new GameObject("Ragdoll");
        root.Transform.Position2D = at;
        Rigidbody2D Part(string name, Vector2 local, Vector2 size, bool circle)
        {
            var g = new GameObject(name, root.Transform);
            g.Transform.LocalPosition = new Vector3(local, 0);
            var rb = g.AddComponent<Rigidbody2D>();
            if (circle) g.AddComponent<CircleCollider2D>().Radius = size.X / 2;
            else g.AddComponent<CapsuleCollider2D>().Size = size;
            return rb;
        }
        var torso = Part("Torso", Vector2.Zero, new Vector2(0.4f, 0.7f), false);
        void Limb(string name, Vector2 local, Vector2 size, Vector2 anchor, float min, float max, bool circle = false)
        {
            var rb = Part(name, local, size, circle);
            var j = rb.GameObject.AddComponent<HingeJoint2D>();
            j.ConnectedBody = torso;
            // The anchor is in the limb's own space: a leg centred at -0.7 with anchor 0.33 hinges
            // at -0.37, just under the torso's lower end at -0.35.
            j.Anchor = anchor;
            j.UseLimits = true;
            j.Limits = new JointAngleLimits2D(min, max);
        }
        Limb("Head", new Vector2(0, 0.5f), new Vector2(0.3f, 0.3f), new Vector2(0, -0.15f), -30, 30, circle: true);
        Limb("ArmL", new Vector2(-0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
        Limb("ArmR", new Vector2(0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
        Limb("LegL", new Vector2(-0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -70, 40);
        Limb("LegR", new Vector2(0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -40, 70);
        // The torso and five limbs; keep this in step with the calls above, since the printed body
        // count relies on it.
        return 6;
    }
}
