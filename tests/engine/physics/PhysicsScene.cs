/*
 * Gives physics tests a headless runtime with its own temporary data folder, and a component that
 * writes down callbacks. Constructing PhysicsScene comes first; the static helpers then place
 * objects, and Steps or Seconds moves time on. A ContactRecorder on an object turns what it hears
 * into text in order of arrival, which tests compare as a list.
 */
using System.Numerics;
using Engine;
using Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>A fresh headless runtime with helpers to place bodies; one per test.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder's path is ready when the
    /// host asks for it.
    /// </summary>
    private readonly TempDataFolder data = new("physics-tests");

    public PhysicsScene() => Host = TestHost.NewHost(dataDirectory: data.Path, seed: 1);

    public HeadlessHost Host { get; }

    /// <summary>Runs whole fixed steps of 0.02 s (one frame each).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Time.FixedDeltaTimeDefault);
    }

    /// <summary>
    /// Rounds to the nearest step: 1.5 s gives 75. A plain cast could lose a step when the float
    /// division lands just under a whole number.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedDeltaTimeDefault));

    public static GameObject Ground(float topY = 0, float width = 40, int layer = 0) => SmallLevel.Ground(topY, width, layer);

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, string name = "Ball", int layer = 0) => SmallLevel.Ball(at, radius, name, layer);

    public static Rigidbody2D Box(Vector2 at, Vector2 size, string name = "Box", float rotation = 0) => SmallLevel.Box(at, size, name, rotation);

    public void Dispose() => data.Dispose();
}

/// <summary>Records the physics callbacks its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<(Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] contacts)> Enters = new();
    public Action<Collision2D>? OnEnter;

    protected override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("enter " + c.HitCollider.Name);
        Enters.Add((c.HitCollider, c.RelativeVelocity, c.Contacts));
        // Runs after the event is recorded, so a hook that throws or destroys the object still
        // leaves its entry.
        OnEnter?.Invoke(c);
    }

    protected override void OnCollisionExit2D(Collision2D c) => Events.Add("exit " + c.HitCollider.Name);
    protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.Name);
}
