/*
 * Builds the ground and ragdolls that the explosion benchmarks blow up, and picks percentiles from
 * their timings. The benchmarks construct a HeadlessHost first, then call these builders, which
 * create new game objects on each call. Ragdoll assembles its figure through two local functions
 * that share one parts list, torso first.
 */
using System.Numerics;
using Engine;

namespace Bench.Explosions;

/// <summary>Small fixtures of the explosion benchmarks: a destructible ground and ragdolls of six jointed parts.</summary>
internal static class BenchWorld
{
    /// <summary>
    /// The ground is centred on x = 0 with topY as its surface: width 24 and depth 3 give corners
    /// from (-12, -3) to (12, 0).
    /// </summary>
    public static DestructibleShape Ground(float width = 40, float depth = 4, float topY = 0)
    {
        var g = new GameObject("Ground");
        var shape = g.AddComponent<DestructibleShape>();
        float h = width / 2;
        shape.SetPath(new Vector2(-h, topY - depth), new Vector2(h, topY - depth), new Vector2(h, topY), new Vector2(-h, topY));
        var look = g.AddComponent<ShapeRenderer>();
        look.Color = Color.FromHex("#8A6A45");
        return shape;
    }

    /// <summary>A ragdoll like the combatants': torso, head, two arms and two legs on limited hinges; every part weighs 1 kg.</summary>
    public static List<Rigidbody2D> Ragdoll(Vector2 at)
    {
        var root = new GameObject("Ragdoll");
        root.Transform.Position2D = at;
        var parts = new List<Rigidbody2D>();
        Rigidbody2D Part(string name, Vector2 local, Vector2 size, bool circle)
        {
            var g = new GameObject(name, root.Transform);
            g.Transform.LocalPosition = new Vector3(local, 0);
            var rb = g.AddComponent<Rigidbody2D>();
            // A circle takes its diameter from size.X alone; size.Y is ignored.
            if (circle) g.AddComponent<CircleCollider2D>().Radius = size.X / 2;
            else g.AddComponent<CapsuleCollider2D>().Size = size;
            rb.Mass = 1;
            parts.Add(rb);
            return rb;
        }
        // The hinge sits on the limb and ties it to the torso, so the torso must exist first. The
        // anchor is an offset within the limb: the head at 0.5 with anchor -0.15 pivots at 0.35,
        // the top of the 0.7 high torso.
        void Limb(string name, Rigidbody2D torso, Vector2 local, Vector2 size, Vector2 anchor, float min, float max, bool circle = false)
        {
            var j = Part(name, local, size, circle).GameObject.AddComponent<HingeJoint2D>();
            j.ConnectedBody = torso;
            j.Anchor = anchor;
            j.UseLimits = true;
            j.Limits = new JointAngleLimits2D(min, max);
        }
        var torso = Part("Torso", Vector2.Zero, new Vector2(0.4f, 0.7f), false);
        Limb("Head", torso, new Vector2(0, 0.5f), new Vector2(0.3f, 0.3f), new Vector2(0, -0.15f), -30, 30, circle: true);
        Limb("ArmL", torso, new Vector2(-0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
        Limb("ArmR", torso, new Vector2(0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
        Limb("LegL", torso, new Vector2(-0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -70, 40);
        Limb("LegR", torso, new Vector2(0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -40, 70);
        return parts;
    }

    /// <summary>
    /// Nearest rank on a sorted copy, without interpolation: 40 values at 0.95 give rank 38, index
    /// 37. An empty list throws, because the clamp's upper bound falls below its lower.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
