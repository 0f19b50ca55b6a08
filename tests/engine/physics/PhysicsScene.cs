using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A fresh headless runtime with helpers to place bodies; one per test.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "physics-tests-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene() => Host = new HeadlessHost(dataDirectory: dir, seed: 1);

    public HeadlessHost Host { get; }

    /// <summary>Runs whole fixed steps of 0.02 s (one frame each).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Time.FixedDeltaTimeDefault);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedDeltaTimeDefault));

    public static GameObject Ground(float topY = 0, float width = 40, int layer = 0)
    {
        var g = new GameObject("Ground") { Layer = layer };
        g.Transform.Position2D = new Vector2(0, topY - 0.5f);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return g;
    }

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position2D = at;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static Rigidbody2D Box(Vector2 at, Vector2 size, string name = "Box", float rotation = 0)
    {
        var g = new GameObject(name);
        g.Transform.Position2D = at;
        g.Transform.Rotation = rotation;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the physics callbacks its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<(Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] contacts)> Enters = new();
    public Action<Collision2D>? OnEnter;

    protected override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("enter " + c.Collider.Name);
        Enters.Add((c.Collider, c.RelativeVelocity, c.Contacts));
        OnEnter?.Invoke(c);
    }

    protected override void OnCollisionExit2D(Collision2D c) => Events.Add("exit " + c.Collider.Name);
    protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.Name);
}
