/*
 * Turns a bullet's JSON file into a game object that a weapon can launch through Bullet.Fire. Load
 * reads the parameters, validates them, parses the colours and wraps Build in a Template; Build
 * then assembles the body, collider, look and bullet component, and last fills in the fields that
 * all kinds share. A new kind needs a constant here, a place in Validate's kind test and its own
 * case in Build.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Object templates of the bullets, one per JSON file under "templates/bullets". A weapon names the
/// file (its "bulletPrefab"); the file's "kind" picks the component. The parameters are read and
/// checked once, when the template is made.
/// </summary>
public static class BulletTemplates
{
    public const string Folder = "templates/bullets/";
    public const string BazookaNormalBullet = "BazookaNormalBullet";
    public const string ShotGunBullet = "ShotGunBullet";
    public const string GrenadeBullet = "GrenadeBullet";
    public const string GrenadeRed = "GrenadeRed";

    /// <summary>The template of <c>templates/bullets/{name}</c>.</summary>
    /// <exception cref="TemplateParamsException">The file is missing or a field is wrong.</exception>
    public static Template Load(string name)
    {
        string resource = Folder + name;
        var p = TemplateParams.Load<BulletParams>(resource);
        // Checked before the template exists, so a bad file fails at loading and Build can use the
        // values without testing them again.
        Validate(p, resource);
        var color = TemplateParams.ParseColor(p.color, resource, "color");
        // Parsed for every kind, although the pellet's look does not use it, so a wrong
        // accentColor stops a ShotGunBullet file too.
        var accent = TemplateParams.ParseColor(p.accentColor, resource, "accentColor");
        // The lambda keeps this one p and both colours, so each object it builds shares them;
        // changing p later would change the bullets built from then on.
        return new Template(name, parent => Build(name, p, color, accent, parent));
    }

    /// <summary>
    /// The ranges state what must hold, so NaN fails them, as every ordered comparison with NaN is
    /// false. Mass and explosionForce have no upper limit and need IsFinite to turn infinity away.
    /// </summary>
    public static void Validate(BulletParams p, string resource)
    {
        TemplateParams.Require(p.kind is BazookaNormalBullet or ShotGunBullet or GrenadeBullet or GrenadeRed, resource, "kind",
            $"must be {BazookaNormalBullet}, {ShotGunBullet}, {GrenadeBullet} or {GrenadeRed}, not '{p.kind}'");
        TemplateParams.Require(p.mass > 0 && float.IsFinite(p.mass), resource, "mass", "must be a positive number");
        TemplateParams.Require(p.radius > 0 && p.radius < 2, resource, "radius", "must be between 0 and 2 metres");
        TemplateParams.Require(p.length > 0 && p.length < 4, resource, "length", "must be between 0 and 4 metres");
        TemplateParams.Require(p.explosionRadius > 0 && p.explosionRadius < 50, resource, "explosionRadius", "must be between 0 and 50 metres");
        TemplateParams.Require(p.explosionForce >= 0 && float.IsFinite(p.explosionForce), resource, "explosionForce", "must be zero or more");
        TemplateParams.Require(float.IsFinite(p.explosionUpForce), resource, "explosionUpForce", "must be a number");
        TemplateParams.Require(p.bounciness is >= 0 and <= 1, resource, "bounciness", "must be between 0 and 1");
        TemplateParams.Require(p.friction >= 0, resource, "friction", "must be zero or more");
    }

    private static GameObject Build(string name, BulletParams p, Color color, Color accent, Transform? parent)
    {
        // The layer is set before the collider is added, and Ensure makes sure that bullets ignore
        // each other in the current world.
        var go = new GameObject(name, parent) { Layer = BulletLayer.Ensure() };
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = p.mass;
        body.GravityScale = p.gravityScale;
        // Rockets and pellets are fast and small: without continuous detection they pass through thin shapes.
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        Bullet bullet;
        switch (p.kind)
        {
            case BazookaNormalBullet:
            {
                var capsule = go.AddComponent<CapsuleCollider2D>();
                capsule.Direction = CapsuleDirection2D.Horizontal;
                // The size is the full extent, hence the doubled radius: length 0.5 and radius 0.1
                // give a capsule of 0.5 by 0.2 lying along local x.
                capsule.Size = new Vector2(p.length, p.radius * 2);
                SetSurface(capsule, p);
                BulletLooks.Rocket(go, p.length, p.radius, color, accent);
                // The constants of this class hide the component types of the same name, so the
                // types need their full global names, while the case labels mean the strings.
                var rocket = go.AddComponent<global::Game.Weapons.BazookaNormalBullet>();
                rocket.isPostEvent = p.isPostEvent;
                bullet = rocket;
                break;
            }
            case ShotGunBullet:
                SetSurface(AddCircle(go, p.radius), p);
                BulletLooks.Pellet(go, p.radius, color);
                bullet = go.AddComponent<global::Game.Weapons.ShotGunBullet>();
                break;
            case GrenadeBullet:
                SetSurface(AddCircle(go, p.radius), p);
                BulletLooks.Grenade(go, p.radius, color, accent);
                bullet = go.AddComponent<global::Game.Weapons.GrenadeBullet>();
                break;
            // Only GrenadeRed gets here, because Validate has refused any other kind. A kind added
            // to Validate alone would silently become a GrenadeRed.
            default:
                SetSurface(AddCircle(go, p.radius), p);
                BulletLooks.Grenade(go, p.radius, color, accent);
                bullet = go.AddComponent<global::Game.Weapons.GrenadeRed>();
                break;
        }
        // Fire skips the impulse when rigidbody2D is null but still marks the bullet as firing, so
        // without this link it would be live and never launched.
        bullet.rigidbody2D = body;
        bullet.explosionForce = p.explosionForce;
        bullet.explosionRadius = p.explosionRadius;
        bullet.explosionUpForce = p.explosionUpForce;
        // Bullet.Awake creates an effect only while this field is null, so one set before the
        // bullet wakes is kept.
        bullet.explosionFX = ExplosionEffect.Create(go.Transform, p.explosionRadius);
        return go;
    }

    private static CircleCollider2D AddCircle(GameObject go, float radius)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// Takes the base collider type so that the rocket's capsule and the round bullets' circles get
    /// their surface the same way.
    /// </summary>
    private static void SetSurface(Collider2D c, BulletParams p)
    {
        c.Bounciness = p.bounciness;
        c.Friction = p.friction;
    }
}
