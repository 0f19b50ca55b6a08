/*
 * Lays out a demonstration scene and then plays a fixed series of shots into it. Build makes the
 * camera, the level box, the ground, the props and the dummies, and adds the launcher last. From
 * there the launcher runs alone: its Start makes a template for each bullet kind and starts a
 * coroutine that waits, instantiates bullets and fires them until the timetable ends. Prop
 * positions and shot angles are separate plain numbers, so moving a target means aiming its shot
 * again.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A scene that shows the explosions at work without the battle: a destructible ground and rock, a row
/// of barrels, a trampoline, ragdoll dummies, and a launcher that fires a rocket at the barrels, a
/// grenade, a shotgun spread, a rocket onto the trampoline and a last rocket at the dummies.
/// </summary>
public static class ExplosionSandbox
{
    /// <summary>The scene's registered name (--scene Explosions).</summary>
    public const string SceneName = "Explosions";

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().FieldOfView = 60;
        camGo.AddComponent<CameraShake>();
        // Enabling the component makes it the active box for LevelBounds.IsOutside. Its defaults,
        // x from −15 to 15 and y down to −8, enclose the whole ground, which ends at x = ±12 and y
        // = −7.
        new GameObject("Level Bounds").AddComponent<LevelBounds>();

        var dirt = ProceduralTextures.Dirt(64, Color.FromHex("#8A6A45"), seed: 3);
        var ground = new GameObject("Ground").AddComponent<DestructibleShape>();
        ground.TextureSize = 1.5f;
        ground.SetPath(new Vector2(-12, -7), new Vector2(12, -7), new Vector2(12, -3.0f), new Vector2(6, -3.3f), new Vector2(2, -3.6f),
            new Vector2(-3, -3.4f), new Vector2(-12, -3.2f));
        DestructibleShapeLook.On(ground, dirt, Color.White);
        var rock = new GameObject("Rock").AddComponent<DestructibleShape>();
        rock.SetPath(new Vector2(1.5f, -0.4f), new Vector2(4.2f, -0.1f), new Vector2(4.4f, 0.5f), new Vector2(1.8f, 0.7f));
        DestructibleShapeLook.On(rock, ProceduralTextures.Noise(64, Color.FromHex("#9AA3AD"), Color.FromHex("#6E7780"), 6, seed: 9), Color.White);

        var barrel = PropTemplates.Barrel();
        for (int i = 0; i < 4; i++) barrel.Instantiate(new Vector3(5.5f + i * 1.6f, -2.8f, 0));
        PropTemplates.Trampoline().Instantiate(new Vector3(-3.5f, -3.0f, 0));
        for (int i = 0; i < 3; i++) Dummy(new Vector2(-1.2f + i * 0.9f, -2.45f));

        var launcher = new GameObject("Launcher").AddComponent<SandboxLauncher>();
        launcher.Transform.Position2D = new Vector2(-9, -1.5f);
    }

    /// <summary>A red ragdoll of six capsule parts on limited hinges, standing until a blast throws it.</summary>
    public static GameObject Dummy(Vector2 at)
    {
        // The root carries no body; it groups the parts, which the hinges hold together. The legs
        // are centred 0.55 below it and are 0.65 long, so the soles lie 0.875 below the given
        // point: a dummy placed at y = −2.45 starts with them at −3.325, just above the ground.
        var root = new GameObject("Dummy");
        root.Transform.Position2D = at;
        var color = Color.FromHex("#D94B4B");
        Rigidbody2D Part(string name, Vector2 local, float height, float radius, bool head = false)
        {
            var g = new GameObject(name, root.Transform);
            g.Transform.LocalPosition = new Vector3(local, 0);
            var rb = g.AddComponent<Rigidbody2D>();
            var look = g.AddComponent<ShapeRenderer>();
            if (head) { g.AddComponent<CircleCollider2D>().Radius = radius; look.SetCircle(radius); }
            else { g.AddComponent<CapsuleCollider2D>().Size = new Vector2(radius * 2, height); look.SetCapsule(height, radius); }
            look.Color = color;
            look.OutlineWidth = 0.04f;
            look.OutlineColor = Color.FromHex("#1E2230");
            look.SortingOrder = 30;
            rb.Mass = 1;
            return rb;
        }
        void Hinge(Rigidbody2D part, Rigidbody2D to, Vector2 anchor, float min, float max)
        {
            var j = part.GameObject.AddComponent<HingeJoint2D>();
            j.ConnectedBody = to;
            // The anchor is given in the space of the swinging part: the head at 0.62 with −0.15
            // turns about y = 0.47, at the top of the torso, and a leg at −0.55 with 0.3 turns
            // about −0.25, at the torso's lower end.
            j.Anchor = anchor;
            j.UseLimits = true;
            j.Limits = new JointAngleLimits2D(min, max);
        }
        var torso = Part("Torso", new Vector2(0, 0.1f), 0.7f, 0.18f);
        Hinge(Part("Head", new Vector2(0, 0.62f), 0, 0.17f, head: true), torso, new Vector2(0, -0.15f), -30, 30);
        Hinge(Part("ArmL", new Vector2(-0.25f, 0.15f), 0.55f, 0.07f), torso, new Vector2(0, 0.25f), -120, 120);
        Hinge(Part("ArmR", new Vector2(0.25f, 0.15f), 0.55f, 0.07f), torso, new Vector2(0, 0.25f), -120, 120);
        Hinge(Part("LegL", new Vector2(-0.09f, -0.55f), 0.65f, 0.08f), torso, new Vector2(0, 0.3f), -70, 40);
        Hinge(Part("LegR", new Vector2(0.09f, -0.55f), 0.65f, 0.08f), torso, new Vector2(0, 0.3f), -40, 70);
        return root;
    }
}

/// <summary>Fires the sandbox's shots on a timetable of game time.</summary>
public sealed class SandboxLauncher : Component
{
    /// <summary>The layer the sandbox's bullets fly on; it ignores itself so pellets leaving together do not meet.</summary>
    public const int BulletLayer = 12;

    private Template? rocket, grenade, pellet;

    /// <summary>
    /// The templates must exist before the coroutine starts, since Shots uses them without a null
    /// check.
    /// </summary>
    protected override void Start()
    {
        if (!Physics2D.GetIgnoreLayerCollision(BulletLayer, BulletLayer)) Physics2D.IgnoreLayerCollision(BulletLayer, BulletLayer);
        rocket = Kind<BazookaNormalBullet>(0.08f, 22, 2.3f, Color.FromHex("#C9CED6"), 0);
        grenade = Kind<GrenadeBullet>(0.12f, 24, 2.8f, Color.FromHex("#3F8F3A"), 0.45f);
        pellet = Kind<ShotGunBullet>(0.055f, 8, 1.2f, Color.FromHex("#2B2B2B"), 0);
        StartCoroutine(Shots());
    }

    /// <summary>A plain bullet of a kind: a round 1 kg body drawn as a disc (the weapons' templates give the real looks).</summary>
    private static Template Kind<T>(float radius, float force, float blastRadius, Color color, float bounciness) where T : Bullet, new() =>
        new(typeof(T).Name, parent =>
        {
            var go = new GameObject(typeof(T).Name, parent) { Layer = BulletLayer };
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 1;
            body.CollisionDetection = CollisionDetectionMode2D.Continuous;
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = radius;
            c.Bounciness = bounciness;
            var look = go.AddComponent<ShapeRenderer>();
            look.SetCircle(radius);
            look.Color = color;
            look.OutlineWidth = 0.02f;
            look.SortingOrder = 40;
            // The fields are set before AddComponent, so the bullet already has its body and blast
            // values when it joins the object.
            var bullet = new T { rigidbody2D = body, explosionForce = force, explosionRadius = blastRadius };
            go.AddComponent(bullet);
            return go;
        });

    /// <summary>
    /// The waits add up: the shots leave 0.5, 2.5, 4, 6.5 and 9 seconds after the start, and then
    /// the coroutine ends. The start points are world positions, independent of the launcher's own
    /// transform.
    /// </summary>
    private IEnumerator Shots()
    {
        yield return new WaitForSeconds(0.5f);
        Shoot(rocket!, new Vector2(-9, -1.5f), 4f, 22);
        yield return new WaitForSeconds(2f);
        Shoot(grenade!, new Vector2(-9, -1.5f), 40f, 9);
        yield return new WaitForSeconds(1.5f);
        // A fan around the horizontal at −12, −6, 0, 6 and 12 degrees. The pellets share one start
        // point, so they rely on the bullet layer ignoring itself.
        for (int i = 0; i < 5; i++) Shoot(pellet!, new Vector2(-9, -1.2f), -12f + i * 6f, 12.5f);
        yield return new WaitForSeconds(2.5f);
        // Leaving gravity aside, this line falls 4 m while moving about 2.3 m to the right, so it
        // reaches y = −3 near x = −3.7, close to the trampoline's centre at −3.5.
        Shoot(rocket!, new Vector2(-6, 1f), -60f, 9);
        yield return new WaitForSeconds(2.5f);
        Shoot(rocket!, new Vector2(-9, -1.5f), 8f, 14);
    }

    private static void Shoot(Template template, Vector2 from, float degrees, float force)
    {
        var b = template.Instantiate<Bullet>(new Vector3(from, 0));
        float a = degrees * MathF.PI / 180f;
        b.Fire(new Vector2(MathF.Cos(a), MathF.Sin(a)), force);
    }
}
