using System.Numerics;
using Engine;
using Game.Battle;
using Game.Battle.Levels;
using Game.Weapons;

namespace Game.Sandbox;

/// <summary>
/// A closed arena for trying the weapons: the player on the left, enemies to the right on the ground
/// and on ledges, barrels and a trampoline, walls all round. The ground and a dirt ledge are
/// destructible, so every explosion cuts its hole there; walls, ceiling and the bedrock under the
/// ground stay, so no shot opens the arena. Dragging anywhere aims with the dashed preview while the
/// camera widens; releasing fires. Buttons at the top switch the gun; every shot refills, so there is
/// no limit.
/// </summary>
public static class WeaponsSandbox
{
    public const string SceneName = "Weapons Sandbox";
    public const string LevelResource = "levels/sandbox";

    /// <summary>What a test or tool needs to drive the sandbox.</summary>
    public sealed record Built(CharacterController Player, IReadOnlyList<EnemyController> Enemies, CameraControllerCS Camera, AimInputUi.Parts Input,
        IReadOnlyList<Template> Weapons, Transform Level, IReadOnlyList<DestructibleShape> Shapes, IReadOnlyList<GameObject> Props);

    /// <exception cref="ContentException">The level file or a template it names is missing or wrong: every problem of the file at once.</exception>
    public static Built Build(Scene scene)
    {
        var read = LevelFileReader.Load(LevelResource);
        if (read.Layout == null) throw new ContentException(read.Errors);
        return Build(scene, read.Layout);
    }

    /// <summary>Builds the arena a checked level layout gives, with its weapons on the buttons.</summary>
    /// <exception cref="ContentException">The layout names no weapon, or a template it names is missing or wrong.</exception>
    public static Built Build(Scene scene, LevelLayout layout)
    {
        if (layout.Weapons.Count == 0)
        {
            var check = new ContentErrors(LevelFileReader.Noun, layout.Resource);
            check.Add("weapons", "must name at least one weapon template for the sandbox's buttons");
            check.ThrowIfAny();
        }
        GameLayers.Configure();

        // The sandbox's own pieces (gun, refill, tally) sit beside the level under one root, so a reset takes all.
        var level = new GameObject("Sandbox Level").Transform;
        // The camera before the level: its components run before the level's, as the battle's camera does.
        var camera = Camera();
        var info = LevelAssembler.Assemble(layout, level).GetComponent<LevelInfo>()!;
        var player = info.player!;
        var enemies = info.listEnemy;
        var shapes = info.GameObject.GetComponentsInChildren<DestructibleShape>();
        var props = info.Transform.Children.Select(t => t.GameObject)
            .Where(g => g.GetComponent<Barrel>() != null || g.GetComponent<Trampoline>() != null).ToList();

        var weapons = layout.Weapons.Select(WeaponTemplates.Load).ToList();
        Equip(player, weapons[0], level);

        var input = AimInputUi.Create();
        new GameObject("Sandbox Refill", level).AddComponent(new SandboxRefill { player = player });
        var tally = new GameObject("Sandbox Tally", level).AddComponent(new SandboxTally { total = enemies.Count });
        var reset = SandboxButtons.Create(scene, player, weapons, layout.Weapons, level);
        tally.GameObject.AddComponent(new SandboxResetCue { player = player, tally = tally, button = reset });
        return new Built(player, enemies, camera, input, weapons, level, shapes, props);
    }

    /// <summary>Swaps the held gun: the old one is destroyed with its bullets, the new one made and equipped.</summary>
    public static Weapon Equip(CharacterController player, Template weapon, Transform level)
    {
        var manager = player.weaponManager!;
        manager.DestroyWeapon();
        var w = weapon.Instantiate<Weapon>(parent: level);
        manager.EquipWeapon(w);
        return w;
    }

    private static CameraControllerCS Camera()
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        // Framed as every level: on the origin, 10 m in front of the z = 0 plane.
        go.Transform.LocalPosition = new Vector3(Vector2.Zero, -Engine.Camera.DefaultDistance);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = LevelView.FieldOfView;
        // The arena is composed for 16:9 as the levels are: a 4:3 window shows the same width, taller,
        // rather than cutting off the shelf's barrels and grenadier.
        cam.NarrowestAspect = LevelView.Aspect;
        go.AddComponent<CameraShake>();
        return go.AddComponent(new CameraControllerCS { camera = cam });
    }
}
