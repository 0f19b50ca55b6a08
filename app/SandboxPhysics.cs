using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace App;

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

/// <summary>Drops a body every tenth of a second; past the limit the oldest goes, so the count holds.</summary>
public sealed class BodyRain : Component
{
    public const int Limit = 40;
    private static readonly string[] Palette = { "#F2C14E", "#E86A92", "#7AC74F", "#4FC3F7", "#F78154", "#B07BEA", "#F5F5F5" };
    private readonly Queue<GameObject> bodies = new();
    private float timer;
    private int made;

    public int Count => bodies.Count;

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        timer += 0.1f;
        if (bodies.Count >= Limit) GameObject.Destroy(bodies.Dequeue());
        bodies.Enqueue(Drop());
    }

    private GameObject Drop()
    {
        int kind = made++ % 3;
        var go = new GameObject("Falling " + made);
        go.Transform.LocalPosition = new Vector3(Rand.Range(-9f, 9f), Rand.Range(6f, 8f), 0);
        go.Transform.LocalRotation = Rand.Range(0f, 360f);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Color = Color.FromHex(Palette[Rand.Range(0, Palette.Length)]);
        shape.OutlineColor = Color.FromHex("#2B2B2B");
        shape.OutlineWidth = 0.04f;
        float s = Rand.Range(0.25f, 0.45f);
        switch (kind)
        {
            case 0:
                shape.SetCircle(s);
                go.AddComponent<CircleCollider2D>().Radius = s;
                break;
            case 1:
                shape.SetRectangle(new Vector2(2 * s, 1.4f * s));
                go.AddComponent<BoxCollider2D>().Size = new Vector2(2 * s, 1.4f * s);
                break;
            default:
                var tri = new[] { new Vector2(-s, -s * 0.8f), new Vector2(s, -s * 0.8f), new Vector2(0, s) };
                shape.SetPolygon(tri);
                go.AddComponent<PolygonCollider2D>().SetPath(tri);
                break;
        }
        go.AddComponent<Rigidbody2D>();
        return go;
    }
}
