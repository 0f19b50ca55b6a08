/*
 * Turns weapon parameter resources into game objects. Load and LoadEnemyGun read and check the
 * parameters once and return a Template whose callback builds a new object on each use, while
 * GunProp builds its object at once. A player weapon goes through Make twice: a probe at load
 * time, which checks the kind's own fields and gives the launch impulse that sets the bullet's
 * mass, then a fresh component for each object. Build then assembles body, barrels, flash and
 * preview around that component. Objects of one template share the parsed parameters, colours and
 * bullet template, so treat these as read-only after loading.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Object templates of the player's weapons and of the enemies' loose gun, built from their JSON
/// parameters. Every weapon carries its grip, its trajectory preview on a line of its own, a
/// muzzle flash, and a body that stays kinematic (collider off) until the weapon is dropped.
/// </summary>
public static class WeaponTemplates
{
    /// <exception cref="ContentException">The parameters are missing or wrong.</exception>
    public static Template Load(string resource)
    {
        var p = ContentParams.Load<WeaponParams>(resource);
        // Failures gather in check and surface together at ThrowIfAny, so one load can report
        // several mistakes.
        var check = ContentParams.Check(resource);
        // The speed later divides the launch impulse to give the bullet's mass, so zero must not
        // get past here.
        check.Require(p.preview.speed > 0f, "preview.speed", "must be above 0");
        check.Require(p.preview.maxDistance > 0f, "preview.maxDistance", "must be above 0");
        check.Require(p.fireForce > 0f, "fireForce", "must be above 0");
        // Build indexes entries 0 to 2 without looking at the length. An empty list passes, and
        // Build then uses the single muzzle pair.
        check.Require(p.muzzles.All(m => m.Length == 3), "muzzles", "entries are [x, y, degrees]");
        var muzzle = check.Pair(p.muzzle, "muzzle");
        var left = check.Pair(p.leftHandOffset, "leftHandOffset");
        var right = check.Pair(p.rightHandOffset, "rightHandOffset");
        var colors = (check.Hex(p.look.color, "look.color"), check.Hex(p.look.accentColor, "look.accentColor"),
            check.Hex(p.look.outlineColor, "look.outlineColor"));
        var line = (check.Hex(p.preview.color, "preview.color"), check.Hex(p.preview.endColor, "preview.endColor"));
        check.Require(TemplateKinds<Weapon>.Exists(p.kind), "kind", TemplateKinds<Weapon>.Unknown(p.kind));
        // Must come before Make, which creates the kind with a null-forgiving operator and relies
        // on it existing.
        check.ThrowIfAny();
        // A kind's own fields are read once, here, so a template's mistakes surface when it is loaded.
        var probe = Make(p, check);
        check.ThrowIfAny();
        // The fastest bullet a shot can give must leave at the previewed speed: impulse / mass = speed.
        var bullet = BulletTemplates.Load(p.bullet, mass: probe.FastestLaunch / p.preview.speed);
        string name = Path.GetFileName(resource);
        // Make runs inside the callback because a weapon component holds its own body, collider
        // and barrels; reusing the probe would make objects share them.
        return new Template(name, parent => Build(name, p, Make(p, check), bullet, muzzle, left, right, colors, line, parent));
    }

    /// <summary>
    /// Needs a kind already known to exist. The common fireForce is set before Configure, so a
    /// kind's Configure can read or replace it.
    /// </summary>
    private static Weapon Make(WeaponParams p, ContentErrors check)
    {
        var weapon = TemplateKinds<Weapon>.Create(p.kind)!;
        weapon.fireForce = p.fireForce;
        weapon.Configure(p, check);
        return weapon;
    }

    /// <summary>The loose gun an enemy drops: a body on the weapon layer and the gun's silhouette.</summary>
    public static Template LoadEnemyGun(string resource)
    {
        var p = ContentParams.Load<WeaponParams>(resource);
        var check = ContentParams.Check(resource);
        // The kind is compared with a fixed name, not looked up among the weapon kinds, since no
        // Weapon is created here.
        check.Require(p.kind == "EnemyGun", "kind", "must be 'EnemyGun'");
        var colors = (check.Hex(p.look.color, "look.color"), check.Hex(p.look.accentColor, "look.accentColor"),
            check.Hex(p.look.outlineColor, "look.outlineColor"));
        check.ThrowIfAny();
        // Unlike Build, this leaves the body's kinematic flag and the collider's enabled state at
        // their defaults.
        return new Template(Path.GetFileName(resource), parent =>
        {
            var go = new GameObject("EnemyGun", parent) { Layer = GameLayers.Weapon };
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 1f;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(p.look.length, p.look.thickness);
            GunShapes.Draw(go.Transform, p.look, colors, sortingBase: 10);
            go.AddComponent(new EnemyGun { rigidbody = body });
            return go;
        });
    }

    /// <summary>The silhouette of a gun for an enemy's hands, with no physics.</summary>
    public static GameObject GunProp(string resource, Transform parent)
    {
        var p = ContentParams.Load<WeaponParams>(resource);
        var check = ContentParams.Check(resource);
        var colors = (check.Hex(p.look.color, "look.color"), check.Hex(p.look.accentColor, "look.accentColor"),
            check.Hex(p.look.outlineColor, "look.outlineColor"));
        check.ThrowIfAny();
        var go = new GameObject("Gun", parent);
        GunShapes.Draw(go.Transform, p.look, colors, sortingBase: 10);
        return go;
    }

    private static GameObject Build(string name, WeaponParams p, Weapon weapon, Template bullet, Vector2 muzzle, Vector2 left, Vector2 right,
        (Color fill, Color accent, Color outline) colors, (Color start, Color end) line, Transform? parent)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Weapon };
        var body = go.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.Mass = 2f;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(p.look.length, p.look.thickness);
        collider.Enabled = false;
        GunShapes.Draw(go.Transform, p.look, colors, sortingBase: 10);

        var barrels = new List<Transform>();
        // A non-empty muzzles list replaces the single muzzle altogether; either way barrels ends
        // up with at least one entry.
        if (p.muzzles.Length > 0)
        {
            for (int i = 0; i < p.muzzles.Length; i++)
            {
                var m = new GameObject($"Muzzle {i}", go.Transform);
                m.Transform.LocalPosition = new Vector3(p.muzzles[i][0], p.muzzles[i][1], 0f);
                // The third value turns the barrel in degrees, so its local x axis, the firing
                // direction, fans out from the gun's.
                m.Transform.LocalRotation = p.muzzles[i][2];
                barrels.Add(m.Transform);
            }
        }
        else
        {
            var m = new GameObject("Barrel", go.Transform);
            m.Transform.LocalPosition = new Vector3(muzzle, 0f);
            barrels.Add(m.Transform);
        }

        weapon.bulletPrefab = bullet;
        weapon.rigidbody = body;
        weapon.collider = collider;
        weapon.TakeBarrels(barrels);
        // Asked only after TakeBarrels has handed the barrels over. The flash and the preview both
        // hang on this one barrel, with the first as fallback.
        var aimBarrel = weapon.getBarel() ?? barrels[0];
        weapon.fireFX = MuzzleFlash(aimBarrel);

        go.AddComponent(new WeaponEquipInfo { leftHandOffset = new Vector3(left, 0f), rightHandOffset = new Vector3(right, 0f) });
        go.AddComponent(weapon);

        var lineObject = new GameObject("Trajectory Line", go.Transform);
        var renderer = lineObject.AddComponent<LineRenderer>();
        // The simulated points start from the barrel's world position, so the line must not apply
        // the gun's own transform again.
        renderer.UseWorldSpace = true;
        renderer.Texture = ProceduralTextures.Dash(64, 16, 0.55f);
        renderer.TextureMode = LineTextureMode.Tile;
        renderer.TileLength = p.preview.dashLength;
        renderer.Width = p.preview.width;
        renderer.StartColor = line.start;
        renderer.EndColor = line.end;
        renderer.RoundCaps = true;
        renderer.SortingOrder = 40;
        // Hidden until the preview's TurnOn. The line has its own child object so that switching
        // it off leaves the weapon active.
        lineObject.SetActive(false);
        go.AddComponent(new ParabolProjectile
        {
            fireForce = p.preview.speed,
            maxDistance = p.preview.maxDistance,
            gunBarrel = aimBarrel,
            layerCheckVaCham = GameLayers.PreviewStopMask,
            lineRenderer = renderer,
        });
        return go;
    }

    private static ParticleSystem MuzzleFlash(Transform barrel)
    {
        var go = new GameObject("Fire FX", barrel);
        // Cones emit around the object's up axis; the barrel fires along x.
        go.Transform.LocalRotation = -90f;
        var fx = go.AddComponent<ParticleSystem>();
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 40f;
        fx.Duration = 0.1f;
        fx.Bursts.Add(new ParticleSystem.Burst(0f, 14));
        fx.StartLifetime = new FloatRange(0.12f, 0.28f);
        fx.StartSpeed = new FloatRange(2f, 6f);
        fx.StartSize = new FloatRange(0.12f, 0.3f);
        fx.StartColor = new ColorRange(Color.FromHex("#FFE27A"), Color.FromHex("#FF8A2A"));
        // The tint ends at zero alpha, so sparks fade out over their lifetime instead of vanishing
        // abruptly.
        fx.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.5f, 0.2f, 0f));
        fx.Drag = 4f;
        fx.Blend = ParticleBlend.Additive;
        fx.Texture = ProceduralTextures.SoftCircle;
        fx.SortingOrder = 45;
        return fx;
    }
}
