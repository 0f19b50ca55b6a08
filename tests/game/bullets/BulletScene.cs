using System.Numerics;
using Engine;
using Tests.Support;
using Game.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;

namespace Game.Tests.Bullets;

/// <summary>A fresh headless runtime with real physics, the shipped templates and a bullet-hit counter; one per test.</summary>
public sealed class BulletScene : IDisposable
{
    private readonly TempDataFolder dir = new("bullet-tests");

    public BulletScene(bool gravity = true)
    {
        Host = TestHost.NewHost(dataDirectory: dir.Path, seed: 5);
        if (!gravity) Physics2D.Gravity = Vector2.Zero;
        // The count comes from the real event, so BulletHits shows what an explosion posted and
        // not merely that it happened.
        EventDispatcher.Instance.RegisterListener(EventID.Battle.OnBulletHit, () => BulletHits++);
        DebrisBurst.Enabled = true;
    }

    public HeadlessHost Host { get; }
    public int BulletHits { get; private set; }

    /// <summary>Runs whole fixed steps of 0.02 s (one frame each).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Time.FixedDeltaTimeDefault);
    }

    /// <summary>
    /// Rounding matters because a float quotient can land just under a whole number: 2.9 / 0.02
    /// must give 145 steps, not 144.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedDeltaTimeDefault));

    /// <summary>
    /// The box is 1 high and centred half a unit below topY, so its upper surface lies at topY: for
    /// -2 the centre is at -2.5. It gets no Rigidbody2D.
    /// </summary>
    public static GameObject Ground(float topY = 0, float width = 40, string name = "Ground")
    {
        var g = new GameObject(name);
        g.Transform.Position2D = new Vector2(0, topY - 0.5f);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return g;
    }

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.25f, string name = "Ball", float mass = 1f)
    {
        var g = new GameObject(name);
        g.Transform.Position2D = at;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent<CircleCollider2D>().Radius = radius;
        rb.Mass = mass;
        return rb;
    }

    public static T Spawn<T>(Template template, Vector2 at) where T : class => template.Instantiate<T>(new Vector3(at, 0));

    /// <summary>The physics layer bullets fly on; like the battle's, it ignores itself.</summary>
    public const int BulletLayer = Game.Common.GameLayers.Bullet;

    /// <summary>
    /// A bullet of the given kind with the round collider and blast figures of the first shipped bullet
    /// template of that kind (the rocket's is "Rocket", not the golden one), on a 1 kg body.
    /// </summary>
    public static T Make<T>(Vector2 at) where T : Bullet, new() => (T)Make(typeof(T), at);

    public static Bullet Make(Type kind, Vector2 at)
    {
        if (!Physics2D.GetIgnoreLayerCollision(BulletLayer, BulletLayer)) Physics2D.IgnoreLayerCollision(BulletLayer, BulletLayer);
        var p = TemplateOf(kind);
        var go = new GameObject(kind.Name) { Layer = BulletLayer };
        go.Transform.Position2D = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 1;
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = p.radius;
        collider.Bounciness = p.bounciness;
        var bullet = (Bullet)Activator.CreateInstance(kind)!;
        bullet.rigidbody2D = body;
        (bullet.explosionForce, bullet.explosionRadius, bullet.explosionUpForce) = (p.explosionForce, p.explosionRadius, p.explosionUpForce);
        bool utility = p.cut == "utility";
        (bullet.holeSize, bullet.crumbSize, bullet.holeKind) = (p.hole, utility ? p.hole + CutterUtility.CrumbMargin : p.crumbs, utility ? HoleKind.Utility : HoleKind.Plain);
        go.AddComponent(bullet);
        return bullet;
    }

    /// <summary>The parameters of the first shipped bullet template (by file name) whose kind is <paramref name="kind"/>.</summary>
    public static BulletParams TemplateOf(Type kind)
    {
        var folder = Runtime.Current.Resources.Locate("templates/bullets/Rocket") is { } rocket ? Path.GetDirectoryName(rocket)! : throw new InvalidOperationException("no shipped bullet templates");
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var p = ContentParams.Load<BulletParams>("templates/bullets/" + Path.GetFileNameWithoutExtension(file));
            if (p.kind == kind.Name) return p;
        }
        throw new InvalidOperationException($"no shipped bullet template of kind {kind.Name}");
    }

    /// <summary>
    /// The new object's transform is left untouched, which lets the outline be given in world
    /// points.
    /// </summary>
    public static DestructibleShape Shape(string name, params Vector2[] worldOutline)
    {
        var g = new GameObject(name);
        var shape = g.AddComponent<DestructibleShape>();
        shape.SetPath(worldOutline);
        return shape;
    }

    /// <summary>
    /// Corners run counter-clockwise from the lower left: centre (0, -1.5) and size (40, 2) start
    /// at (-20, -2.5) and end at (-20, -0.5).
    /// </summary>
    public static Vector2[] Box(Vector2 centre, Vector2 size)
    {
        var h = size / 2;
        return new[] { centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y) };
    }

    public void Dispose()
    {
        DebrisBurst.Enabled = true;
        dir.Dispose();
    }
}

/// <summary>A combatant stand-in on a body: records every blow it takes.</summary>
public sealed class DamageRecorder : Component, Damageable
{
    /// <summary>
    /// Kept in the order received, so tests can check both the number of blows and the force of a
    /// given one.
    /// </summary>
    public readonly List<Vector2> Blows = new();
    public void TakeDamage(Vector2 force) => Blows.Add(force);
}
