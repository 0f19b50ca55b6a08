using System.Numerics;
using Engine;
using Game.Battle;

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

    /// <summary>Sorting of the level's static blocks, and of its destructible shapes (their burnt rims go just above).</summary>
    public const int BlockSortingOrder = -2;
    public const int ShapeSortingOrder = 0;
    public const string BarrelKind = "barrel";
    public const string TrampolineKind = "trampoline";
    /// <exception cref="ContentException">The level or a template it names is missing or wrong.</exception>
    public static Built Build(Scene scene) => Build(scene, ContentParams.Load<SandboxLevelParams>(LevelResource), LevelResource);

    /// <summary>Builds the arena a level description gives; <paramref name="resource"/> names it in errors.</summary>
    /// <exception cref="ContentException">A field is wrong or a template it names is missing or wrong.</exception>
    public static Built Build(Scene scene, SandboxLevelParams p, string resource)
    {
        Require(p.weapons.Length > 0, resource, "weapons", "must name at least one weapon template");
        GameLayers.Configure();
        Physics2D.Gravity = Pair(p.gravity, resource, "gravity");

        var level = new GameObject("Sandbox Level").Transform;
        var camera = Camera(Pair(p.cameraCenter, resource, "cameraCenter"));
        var looks = new SandboxLooks();
        var blocks = new Dictionary<string, Collider2D>();
        for (int i = 0; i < p.blocks.Length; i++) blocks[p.blocks[i].name] = Block(level, p.blocks[i], resource, $"blocks[{i}]", looks);
        var shapes = new List<DestructibleShape>();
        for (int i = 0; i < p.shapes.Length; i++) shapes.Add(Shape(level, p.shapes[i], resource, $"shapes[{i}]", looks, blocks));
        var props = new List<GameObject>();
        var propTemplates = new Dictionary<(string, string), Template>();
        for (int i = 0; i < p.props.Length; i++) props.Add(Prop(level, p.props[i], resource, $"props[{i}]", propTemplates));

        var player = CombatantTemplates.LoadPlayer(p.player.template)
            .Instantiate<CharacterController>(new Vector3(Pair(p.player.position, resource, "player.position"), 0f), parent: level);
        if (p.player.facing < 0) player.Transform.LocalScale = new Vector2(-1f, 1f);

        var enemies = new List<EnemyController>();
        var enemyTemplates = new Dictionary<string, Template>();
        for (int i = 0; i < p.enemies.Length; i++)
        {
            var e = p.enemies[i];
            if (!enemyTemplates.TryGetValue(e.template, out var t)) enemyTemplates[e.template] = t = CombatantTemplates.LoadEnemy(e.template);
            var enemy = t.Instantiate<EnemyController>(new Vector3(Pair(e.position, resource, $"enemies[{i}].position"), 0f), parent: level);
            if (e.facing < 0) enemy.Transform.LocalScale = new Vector2(-1f, 1f);
            enemies.Add(enemy);
        }

        var weapons = p.weapons.Select(WeaponTemplates.Load).ToList();
        Equip(player, weapons[0], level);

        var input = AimInputUi.Create();
        new GameObject("Sandbox Refill", level).AddComponent(new SandboxRefill { player = player });
        var tally = new GameObject("Sandbox Tally", level).AddComponent(new SandboxTally { total = enemies.Count });
        var reset = SandboxButtons.Create(scene, player, weapons, p.weapons, level);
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

    private static CameraControllerCS Camera(Vector2 center)
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(center, -Engine.Camera.DefaultDistance);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        go.AddComponent<CameraShake>();
        return go.AddComponent(new CameraControllerCS { camera = cam });
    }

    private static Collider2D Block(Transform level, SandboxBlock b, string resource, string field, SandboxLooks looks)
    {
        SandboxLooks.Require(b.look, resource, field + ".look");
        var go = new GameObject(b.name, level) { Layer = GameLayers.Ground };
        go.Transform.LocalPosition = new Vector3(Pair(b.center, resource, field + ".center"), 0f);
        go.Transform.LocalRotation = b.rotation;
        var size = Pair(b.size, resource, field + ".size");
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = size;
        var r = go.AddComponent<ShapeRenderer>();
        r.OutlineWidth = 0.07f;
        r.SortingOrder = BlockSortingOrder;
        r.Texture = looks.TextureOf(b.look);
        r.OutlineColor = SandboxLooks.OutlineOf(b.look);
        if (b.look == SandboxLooks.Stone) r.SetRoundedRectangle(size, 0.12f);
        else
        {
            r.SetRectangle(size);
            r.TexelsPerMetre = 48f;
        }
        return collider;
    }

    private static DestructibleShape Shape(Transform level, SandboxShape s, string resource, string field, SandboxLooks looks,
        Dictionary<string, Collider2D> blocks)
    {
        SandboxLooks.Require(s.look, resource, field + ".look");
        Collider2D? anchor = null;
        Require(s.anchor.Length == 0 || blocks.TryGetValue(s.anchor, out anchor), resource, field + ".anchor", $"names no block: \"{s.anchor}\"");
        Require(s.points.Length >= 3, resource, field + ".points", "must give at least three corners");
        var outline = new Vector2[s.points.Length];
        for (int i = 0; i < outline.Length; i++) outline[i] = Pair(s.points[i], resource, $"{field}.points[{i}]");
        var go = new GameObject(s.name, level) { Layer = GameLayers.Ground };
        var shape = go.AddComponent<DestructibleShape>();
        shape.TextureSize = SandboxLooks.TextureMetres;
        shape.SeparateChunks = s.separateChunks;
        shape.SetPath(outline);
        Require(shape.Area > 0.01f, resource, field + ".points", "must enclose an area");
        // Added after the shape so that its Awake finds the shape and draws it with these settings.
        go.AddComponent(new DestructibleShapeLook
        {
            Texture = looks.TextureOf(s.look),
            OutlineColor = SandboxLooks.OutlineOf(s.look),
            OutlineWidth = 0.07f,
            SortingOrder = ShapeSortingOrder,
        });
        if (anchor != null)
        {
            var held = go.AddComponent(new AnchoredShape { anchor = anchor });
            Require(held.Holds, resource, field + ".points", $"must touch its anchor \"{s.anchor}\"");
        }
        return shape;
    }

    private static GameObject Prop(Transform level, SandboxProp p, string resource, string field, Dictionary<(string, string), Template> cache)
    {
        Require(p.kind is BarrelKind or TrampolineKind, resource, field + ".kind", $"must be \"{BarrelKind}\" or \"{TrampolineKind}\", not \"{p.kind}\"");
        var key = (p.kind, p.template);
        if (!cache.TryGetValue(key, out var template))
        {
            template = p.kind == BarrelKind
                ? PropTemplates.Barrel(p.template.Length > 0 ? p.template : PropTemplates.BarrelName)
                : PropTemplates.Trampoline(p.template.Length > 0 ? p.template : PropTemplates.TrampolineName);
            cache[key] = template;
        }
        return template.Instantiate(new Vector3(Pair(p.position, resource, field + ".position"), 0f), p.rotation, level);
    }

    /// <summary>Building and checking are interleaved here, so the first broken field stops the build.</summary>
    internal static void Require(bool ok, string resource, string field, string rule)
    {
        var check = ContentParams.Check(resource);
        check.Require(ok, field, rule);
        check.ThrowIfAny();
    }

    private static Vector2 Pair(float[]? values, string resource, string field)
    {
        var check = ContentParams.Check(resource);
        var pair = check.Pair(values, field);
        check.ThrowIfAny();
        return pair;
    }
}
