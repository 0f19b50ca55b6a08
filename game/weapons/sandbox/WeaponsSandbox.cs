/*
 * Sets up a playable arena from a JSON level and keeps the player armed in it. Build loads the
 * level, sets the layer rules and gravity, then makes the camera, blocks, player, enemies, first
 * gun, aiming input and buttons, and returns the pieces a caller needs. Afterwards a button click
 * calls Equip, the same method that handed over the first gun, while SandboxRefill watches the
 * player each frame and reloads. Blocks, figures and guns have the level transform as their
 * parent.
 */
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Weapons;

/// <summary>
/// A closed arena for trying the weapons: the player on the left, enemies on ledges to the right,
/// walls all round. Dragging anywhere aims with the dashed preview while the camera widens;
/// releasing fires. Buttons at the top switch the gun; every shot refills, so there is no limit.
/// </summary>
public static class WeaponsSandbox
{
    public const string SceneName = "Weapons Sandbox";
    public const string LevelResource = "levels/sandbox";

    /// <summary>What a test or tool needs to drive the sandbox.</summary>
    public sealed record Built(CharacterController Player, IReadOnlyList<EnemyController> Enemies, CameraControllerCS Camera, AimInputUi.Parts Input,
        IReadOnlyList<Template> Weapons, Transform Level);

    /// <exception cref="ContentException">The level or a template it names is missing or wrong.</exception>
    public static Built Build(Scene scene)
    {
        var p = ContentParams.Load<SandboxLevelParams>(LevelResource);
        // The first weapon is equipped further down, so an empty list has to be refused before
        // anything is built.
        ContentParams.Require(p.weapons.Length > 0, LevelResource, "weapons", "must name at least one weapon template");
        GameLayers.Configure();
        Physics2D.Gravity = Look.Pair(p.gravity, LevelResource, "gravity");

        var level = new GameObject("Sandbox Level").Transform;
        var camera = Camera(Look.Pair(p.cameraCenter, LevelResource, "cameraCenter"));
        // The field path goes along so that errors can name the place: the third block's size is
        // blocks[2].size.
        for (int i = 0; i < p.blocks.Length; i++) Block(level, p.blocks[i], $"blocks[{i}]");

        var player = CombatantTemplates.LoadPlayer(p.player.template)
            .Instantiate<CharacterController>(new Vector3(Look.Pair(p.player.position, LevelResource, "player.position"), 0f), parent: level);
        // Only the sign of facing counts: a negative value mirrors the figure through its x scale,
        // and zero or more leaves the template's own scale.
        if (p.player.facing < 0) player.Transform.LocalScale = new Vector2(-1f, 1f);

        var enemies = new List<EnemyController>();
        var enemyTemplates = new Dictionary<string, Template>();
        for (int i = 0; i < p.enemies.Length; i++)
        {
            var e = p.enemies[i];
            // Enemies naming the same template share one loaded copy, so it is loaded once however
            // many of them there are.
            if (!enemyTemplates.TryGetValue(e.template, out var t)) enemyTemplates[e.template] = t = CombatantTemplates.LoadEnemy(e.template);
            var enemy = t.Instantiate<EnemyController>(new Vector3(Look.Pair(e.position, LevelResource, $"enemies[{i}].position"), 0f), parent: level);
            if (e.facing < 0) enemy.Transform.LocalScale = new Vector2(-1f, 1f);
            enemies.Add(enemy);
        }

        // ToList loads all the guns now, so a wrong name fails the build instead of a later button
        // press.
        var weapons = p.weapons.Select(WeaponTemplates.Load).ToList();
        Equip(player, weapons[0], level);

        var input = AimInputUi.Create();
        var refill = new GameObject("Sandbox Refill", level).AddComponent(new SandboxRefill { player = player });
        WeaponButtons(player, weapons, p.weapons, level);
        return new Built(player, enemies, camera, input, weapons, level);
    }

    /// <summary>Swaps the held gun: the old one is destroyed with its bullets, the new one made and equipped.</summary>
    public static Weapon Equip(CharacterController player, Template weapon, Transform level)
    {
        var manager = player.weaponManager!;
        // The old gun goes first because DestroyWeapon acts on the manager's current weapon:
        // called after EquipWeapon it would destroy the new one. With nothing held it does
        // nothing.
        manager.DestroyWeapon();
        // The parent is the level and not a hand; the player's WeaponHolder moves the gun to its
        // place between the hands.
        var w = weapon.Instantiate<Weapon>(parent: level);
        manager.EquipWeapon(w);
        return w;
    }

    private static CameraControllerCS Camera(Vector2 center)
    {
        // Inside this class the name Camera before a dot means this method, so the constants need
        // the namespace in front.
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(center, -Engine.Camera.DefaultDistance);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        go.AddComponent<CameraShake>();
        return go.AddComponent(new CameraControllerCS { camera = cam });
    }

    private static void Block(Transform level, SandboxBlock b, string field)
    {
        var go = new GameObject(b.name, level) { Layer = GameLayers.Ground };
        go.Transform.LocalPosition = new Vector3(Look.Pair(b.center, LevelResource, field + ".center"), 0f);
        go.Transform.LocalRotation = b.rotation;
        var size = Look.Pair(b.size, LevelResource, field + ".size");
        go.AddComponent<BoxCollider2D>().Size = size;
        var r = go.AddComponent<ShapeRenderer>();
        r.OutlineWidth = 0.07f;
        r.SortingOrder = -1;
        // Any look other than exactly "stone" is drawn as dirt.
        if (b.look == "stone")
        {
            r.SetRoundedRectangle(size, 0.12f);
            r.Texture = ProceduralTextures.Noise(64, Color.FromHex("#9AA3AD"), Color.FromHex("#6E7780"), 6, seed: 9);
            r.OutlineColor = Color.FromHex("#3E454C");
        }
        else
        {
            r.SetRectangle(size);
            r.Texture = ProceduralTextures.Dirt(64, Color.FromHex("#8A6A45"), seed: 3);
            r.TexelsPerMetre = 48f;
            r.OutlineColor = Color.FromHex("#4A3520");
        }
    }

    private static void WeaponButtons(CharacterController player, List<Template> weapons, string[] names, Transform level)
    {
        var canvas = Canvas.Create("Sandbox Buttons", 20);
        for (int i = 0; i < weapons.Count; i++)
        {
            var go = new GameObject("Gun " + i, canvas.Transform);
            var image = go.AddComponent<Image>();
            // Offsets count from the right edge: three guns sit at −380, −200 and −20, and the
            // width of 170 leaves gaps of 10.
            image.RectTransform.Place(new Vector2(1f, 1f), new Vector2(170f, 54f), new Vector2(-20f - (weapons.Count - 1 - i) * 180f, -20f));
            image.Color = new Color(0.1f, 0.12f, 0.18f, 0.78f);
            image.CornerRadius = 27f;
            image.OutlineWidth = 3f;
            image.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
            var label = new GameObject("Label", go.Transform).AddComponent<Text>();
            label.RectTransform.Stretch();
            label.Value = Path.GetFileName(names[i]);
            label.FontSize = 20f;
            label.Bold = true;
            label.Color = Color.White;
            // A fresh variable for each turn of the loop: the handler runs later, when the shared
            // i has already reached weapons.Count.
            var template = weapons[i];
            go.AddComponent<Button>().OnClick.AddListener(() => { if (player.IsAlive) Equip(player, template, level); });
        }
    }
}

/// <summary>The sandbox never runs out: after each shot the character may fire again.</summary>
public sealed class SandboxRefill : Component
{
    public CharacterController? player;

    protected override void Update()
    {
        // Asks each frame instead of being told of a shot, so the refill comes with the next
        // update that finds outOfBullet true.
        if (player != null && player.outOfBullet) player.ReloadBullet();
    }
}
