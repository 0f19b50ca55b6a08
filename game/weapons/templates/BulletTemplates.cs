/*
 * Makes bullet templates from JSON parameters. Load checks the shared rules, finds the bullet
 * class through TemplateKinds by the file's kind, and configures one trial instance so that the
 * kind's own mistakes show at load time. The returned Template then creates and configures a new
 * bullet component on each run and passes it to Build. Build assembles the body, collider, drawn
 * shapes and optional smoke trail around it. Mass, colours and hole figures are worked out once in
 * Load and shared by all bullets of the template.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Object templates of the bullets, built from their JSON parameters.</summary>
public static class BulletTemplates
{
    /// <summary>
    /// A bullet template. <paramref name="mass"/> overrides the file's mass: a weapon passes
    /// fireForce / preview speed so the impulse it gives starts the bullet at the previewed speed.
    /// </summary>
    /// <exception cref="ContentException">The parameters are missing or wrong.</exception>
    public static Template Load(string resource, float? mass = null)
    {
        var p = ContentParams.Load<BulletParams>(resource);
        var check = ContentParams.Check(resource);
        check.Require(p.radius > 0f, "radius", "must be above 0");
        // An override wins over the file. For example, a fireForce of 12 at a preview speed of 8
        // gives a mass of 1.5, and an impulse of 12 on that mass starts it at 8.
        float m = mass ?? p.mass;
        // Covers the override too: a positive force divided by a preview speed of 0 arrives as
        // infinity and is refused.
        check.Require(m > 0f && float.IsFinite(m), "mass", "must be above 0");
        var color = check.Hex(p.color, "color");
        var accent = check.Hex(p.accentColor, "accentColor");
        check.Require(TemplateKinds<Bullet>.Exists(p.kind), "kind", TemplateKinds<Bullet>.Unknown(p.kind));
        // An unknown cut becomes null instead of throwing here, so it is reported along with the
        // other broken rules.
        var holeKind = p.cut switch { "plain" => HoleKind.Plain, "utility" => HoleKind.Utility, _ => (HoleKind?)null };
        check.Require(holeKind != null, "cut", $"must be 'plain' or 'utility', not '{p.cut}'");
        check.Require(p.hole > 0f && p.hole < 50f, "hole", "must be between 0 and 50 metres");
        if (holeKind == HoleKind.Plain) check.Require(p.crumbs >= p.hole && p.crumbs < 50f, "crumbs", "must be at least the hole and under 50 metres");
        else check.Require(p.crumbs == 0f, "crumbs", "is set by the utility cut (the hole + 0.5); leave it out");
        // Must precede the Create call below, which returns null for an unknown kind, and the
        // reading of holeKind's value further down.
        check.ThrowIfAny();
        // A kind's own fields are read once, here, so a template's mistakes surface when it is loaded.
        TemplateKinds<Bullet>.Create(p.kind)!.Configure(p, check);
        check.ThrowIfAny();
        // A plain cut takes crumbs from the file; a utility cut derives them, so a hole of 2 gives
        // 2 plus CrumbMargin.
        var figures = (p.hole, holeKind == HoleKind.Utility ? p.hole + CutterUtility.CrumbMargin : p.crumbs, holeKind!.Value);
        return new Template(Path.GetFileName(resource), parent =>
        {
            // A new instance for each object, since the component gets attached to it; the trial
            // one from loading is not reused.
            var bullet = TemplateKinds<Bullet>.Create(p.kind)!;
            bullet.Configure(p, check);
            (bullet.holeSize, bullet.crumbSize, bullet.holeKind) = figures;
            return Build(p, m, color, accent, bullet, parent);
        });
    }

    private static GameObject Build(BulletParams p, float mass, Color color, Color accent, Bullet bullet, Transform? parent)
    {
        // The object is named after the bullet's class, whereas the template takes the last part
        // of the resource path.
        var go = new GameObject(bullet.GetType().Name, parent) { Layer = GameLayers.Bullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        // Keeps a small, fast bullet from passing through a thin collider between two physics
        // steps.
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = p.radius;
        collider.Bounciness = p.bounciness;
        collider.Friction = p.friction;

        var outline = Color.FromHex("#1E2230");
        // The shape affects drawing alone: a long rocket still collides as the circle of p.radius
        // set above.
        switch (p.shape)
        {
            case "rocket":
                // Body along +x: the bullet turns its x axis along its flight.
                Look.Shape(go.Transform, "Fins", new Vector2(-p.length * 0.38f, 0f), 0f, accent, outline, 30)
                    .SetPolygon(new Vector2[] { new(-0.1f, -0.12f), new(0.08f, -0.04f), new(0.08f, 0.04f), new(-0.1f, 0.12f) });
                Look.Shape(go.Transform, "Body", Vector2.Zero, 0f, color, outline, 31)
                    .SetCapsule(new Vector2(-p.length * 0.4f, 0f), new Vector2(p.length * 0.25f, 0f), p.radius);
                Look.Shape(go.Transform, "Nose", new Vector2(p.length * 0.3f, 0f), 0f, accent, outline, 32)
                    .SetCircle(p.radius * 0.95f);
                break;
            case "grenade":
                Look.Shape(go.Transform, "Shell", Vector2.Zero, 0f, color, outline, 31).SetCircle(p.radius);
                // At half the radius wide and 1.9 radii tall, the band's corners lie about 0.98
                // radii from the centre, just inside the shell.
                Look.Shape(go.Transform, "Band", Vector2.Zero, 0f, accent, outline, 32, 0.02f)
                    .SetRectangle(new Vector2(p.radius * 0.5f, p.radius * 1.9f));
                Look.Shape(go.Transform, "Cap", new Vector2(0f, p.radius * 0.95f), 0f, accent, outline, 32, 0.02f)
                    .SetRectangle(new Vector2(p.radius * 0.7f, p.radius * 0.45f));
                break;
            // Any shape text other than the two above is drawn as a plain circle, so a new look
            // needs its own case.
            default:
                Look.Shape(go.Transform, "Pellet", Vector2.Zero, 0f, color, outline, 31, 0.02f).SetCircle(p.radius);
                break;
        }

        if (p.trail > 0f) Trail(go.Transform, p.trail, p.radius);

        bullet.rigidbody2D = body;
        bullet.explosionForce = p.explosionForce;
        bullet.explosionRadius = p.explosionRadius;
        bullet.explosionUpForce = p.explosionUpForce;
        // Attached last, so whatever runs when a component is added already finds the body and
        // blast figures set.
        go.AddComponent(bullet);
        return go;
    }

    private static void Trail(Transform parent, float rate, float radius)
    {
        var go = new GameObject("Trail", parent);
        var smoke = go.AddComponent<ParticleSystem>();
        smoke.Looping = true;
        smoke.EmissionRate = rate;
        smoke.StartLifetime = new FloatRange(0.35f, 0.6f);
        smoke.StartSpeed = new FloatRange(0.05f, 0.3f);
        // Puffs scale with the bullet: a radius of 0.1 gives starting sizes from 0.2 to 0.35.
        smoke.StartSize = new FloatRange(radius * 2f, radius * 3.5f);
        smoke.StartColor = new ColorRange(new Color(0.85f, 0.85f, 0.88f, 0.55f), new Color(0.65f, 0.65f, 0.7f, 0.45f));
        smoke.ColorOverLifetime = new ColorGradient(Color.White, new Color(1, 1, 1, 0));
        smoke.SizeOverLifetime = new FloatCurve(0.6f, 1.8f);
        smoke.Texture = ProceduralTextures.SoftCircle;
        // One below the rocket's fins, the lowest bullet part at 30, so smoke stays behind the
        // bullet.
        smoke.SortingOrder = 29;
        smoke.Play();
    }
}
