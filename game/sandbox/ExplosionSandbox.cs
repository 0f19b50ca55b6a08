using System.Collections;
using System.Numerics;
using Engine;
using Game.Battle;

using Game.Weapons;

namespace Game.Sandbox;

/// <summary>
/// A scene that shows the explosions at work without the battle: a destructible ground and rock, a row
/// of barrels, a trampoline, enemies (one a grenadier), and a launcher that fires a rocket at the
/// barrels, a grenade, a shotgun spread, a rocket onto the trampoline and a last rocket at the enemies.
/// </summary>
public static class ExplosionSandbox
{
    /// <summary>The scene's registered name (--scene Explosions).</summary>
    public const string SceneName = "Explosions";

    public static void Build()
    {
        GameLayers.Configure();
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().FieldOfView = 60;
        camGo.AddComponent<CameraShake>();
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
        // An enemy's origin is the middle of its 1.95 m living body, so it stands 0.975 m above the ground.
        var gunner = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGunner");
        var grenadier = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGrenadier");
        gunner.Instantiate(new Vector3(-1.4f, -2.47f, 0)).Transform.LocalScale = new Vector2(-1, 1);
        grenadier.Instantiate(new Vector3(-0.2f, -2.52f, 0)).Transform.LocalScale = new Vector2(-1, 1);
        gunner.Instantiate(new Vector3(3.0f, 1.6f, 0)).Transform.LocalScale = new Vector2(-1, 1);

        var launcher = new GameObject("Launcher").AddComponent<SandboxLauncher>();
        launcher.Transform.Position2D = new Vector2(-9, -1.5f);
    }
}

/// <summary>Fires the sandbox's shots on a timetable of game time.</summary>
public sealed class SandboxLauncher : Component
{
    private Template? rocket, grenade, pellet;

    protected override void Start()
    {
        rocket = BulletTemplates.Load("templates/bullets/Rocket");
        grenade = BulletTemplates.Load("templates/bullets/Grenade");
        pellet = BulletTemplates.Load("templates/bullets/Pellet");
        StartCoroutine(Shots());
    }

    private IEnumerator Shots()
    {
        yield return new WaitForSeconds(0.5f);
        Shoot(rocket!, new Vector2(-9, -1.5f), 4f, 22);
        yield return new WaitForSeconds(2f);
        Shoot(grenade!, new Vector2(-9, -1.5f), 40f, 9);
        yield return new WaitForSeconds(1.5f);
        for (int i = 0; i < 5; i++) Shoot(pellet!, new Vector2(-9, -1.2f), -12f + i * 6f, 12.5f);
        yield return new WaitForSeconds(2.5f);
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
