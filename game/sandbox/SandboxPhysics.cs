using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Game.Sandbox;

/// <summary>
/// The physics half of the sandbox (the drawn ground and props get their colliders where they are
/// made): walls just outside the view, a hinged ragdoll dropped from the sky, and a stream of falling
/// bodies that keeps a few dozen in play. Every fireball burst pushes what is near it, so the ragdoll and the pile keep moving.
/// </summary>
public static class SandboxPhysics
{
    public static readonly Vector2[] GroundOutline =
    {
        new(-12, -7), new(12, -7), new(12, -3.0f), new(8, -3.2f), new(4.5f, -3.6f), new(3.2f, -4.6f),
        new(1.2f, -4.8f), new(0f, -3.8f), new(-3, -3.6f), new(-7, -3.4f), new(-12, -3.3f),
    };

    public static void Build()
    {
        foreach (var (x, w) in new[] { (-11.2f, 1f), (11.2f, 1f) }) Wall(new Vector2(x, 2), new Vector2(w, 20));
        Wall(new Vector2(0, 12.5f), new Vector2(24, 1));
        Ragdoll.Build("Ragdoll", new Vector2(-3.5f, 4f), Color.FromHex("#8E5BD8"));
        new GameObject("Body Rain").AddComponent<BodyRain>();
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.LocalPosition = new Vector3(at, 0);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>Pushes every body near a point away from it, stronger near the centre.</summary>
    public static void Blast(Vector2 centre, float radius, float force)
    {
        var seen = new HashSet<Rigidbody2D>();
        foreach (var c in Physics2D.OverlapCircleAll(centre, radius))
        {
            var body = c.AttachedRigidbody;
            if (body == null || body.BodyType != RigidbodyType2D.Dynamic || !seen.Add(body)) continue;
            var d = body.WorldCenterOfMass - centre;
            float falloff = 1f - Math.Clamp(d.Length() / radius, 0f, 1f);
            var dir = d.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(d);
            body.AddForce((dir + new Vector2(0, 0.5f)) * force * falloff, ForceMode2D.Impulse);
        }
    }
}
