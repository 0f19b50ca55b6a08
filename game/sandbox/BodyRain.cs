/*
 * Spawns small bodies above the ground at a steady rate and keeps them in a first-in, first-out
 * queue. Update runs the timer, destroys the front of the queue when it is full, and appends what
 * Drop returns. Drop gives the drawn shape and its collider the same dimensions, then adds the
 * Rigidbody2D.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Game.Sandbox;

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
        // Adding the interval instead of assigning it carries the overshoot forward: a timer at
        // -0.004 becomes 0.096. At most one body drops per frame.
        timer += 0.1f;
        // Dequeuing before the enqueue keeps the queue at 40, never 41.
        if (bodies.Count >= Limit) GameObject.Destroy(bodies.Dequeue());
        bodies.Enqueue(Drop());
    }

    private GameObject Drop()
    {
        // The post-increment gives the first body kind 0 but the name "Falling 1"; kinds then
        // cycle 0, 1, 2.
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
