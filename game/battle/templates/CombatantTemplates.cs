using System.Numerics;
using Engine;
using Game.Weapons;

namespace Game.Battle;

/// <summary>
/// Object templates of the player's character and the enemies, built from their JSON parameters.
/// Both stand on a kinematic body with one capsule while alive; at death that collider goes off,
/// the ragdoll comes on and the visible bones follow it. Wiring done here: a hard knock on the
/// living body kills (<see cref="CollisionImpluseDamage"/> to TakeDamage()), and dying stops the
/// animator so it no longer poses bones that now follow the ragdoll.
/// </summary>
public static class CombatantTemplates
{
    /// <summary>Height (m) and width of the living body's capsule.</summary>
    public static readonly Vector2 LivingBodySize = new(0.62f, 1.95f);

    /// <exception cref="ContentException">The parameters are missing or wrong.</exception>
    public static Template LoadPlayer(string resource)
    {
        var p = ContentParams.Load<CombatantParams>(resource);
        var check = ContentParams.Check(resource);
        check.Require(p.kind == "Player", "kind", "must be 'Player'");
        var (body, outline) = Colors(p, check);
        check.ThrowIfAny();
        return new Template(Path.GetFileName(resource), parent => BuildPlayer(p, body, outline, parent));
    }

    /// <exception cref="ContentException">The parameters are missing or wrong.</exception>
    public static Template LoadEnemy(string resource)
    {
        var p = ContentParams.Load<CombatantParams>(resource);
        var check = ContentParams.Check(resource);
        check.Require(p.kind == "Enemy", "kind", "must be 'Enemy'");
        var (body, outline) = Colors(p, check);
        bool grenadier = p.typeDead == EnemyController.Grenadier;
        if (grenadier) check.Require(p.grenade != null, "grenade", "is needed by a grenadier (typeDead 2)");
        else check.Require(p.gun != null, "gun", "is needed by an enemy that drops a gun");
        check.ThrowIfAny();
        Template? gun = grenadier ? null : WeaponTemplates.LoadEnemyGun(p.gun!);
        Template? grenade = grenadier ? BulletTemplates.Load(p.grenade!) : null;
        return new Template(Path.GetFileName(resource), parent => BuildEnemy(p, body, outline, gun, grenade, parent));
    }

    private static GameObject BuildPlayer(CombatantParams p, Color body, Color outline, Transform? parent)
    {
        var root = new GameObject("Player", parent) { Layer = GameLayers.Player };
        var (rigid, living) = LivingBody(root);
        var figure = Figure.Build(root.Transform, body, outline, p.ragdollPartMass, ragdollRootHasBody: true);

        var animator = Animate(root, figure, armsFollowAim: true);
        // Until the first aim the gun is held level rather than hanging along the body.
        animator.SetFloat(AimController.AimParameter, 0.5f);
        var holder = root.AddComponent(new WeaponHolder { leftHand = figure.FrontHand, rightHand = figure.BackHand });
        var aim = root.AddComponent(new AimController { animator = animator });
        var manager = root.AddComponent(new WeaponManager { weaponHolder = holder });
        var copy = Copier(root, figure);
        var character = new CharacterController
        {
            aimController = aim,
            weaponManager = manager,
            animator = animator,
            trans = figure.Bones,
            vfxBlood = Blood(figure.Torso),
            collider = living,
            rigid2D = rigid,
            ragdoll = figure.Ragdoll,
            copyMotion = copy,
        };
        character.onDie = () => animator.Enabled = false;
        root.AddComponent(character);
        root.AddComponent(new FigureFace { eyeOpen = figure.EyeOpen, eyeWide = figure.EyeWide, eyeCrossed = figure.EyeCrossed, player = character });
        root.AddComponent(new PlayerInput { characterController = character });
        KnockKills(root, p, character.TakeDamage);
        return root;
    }

    private static GameObject BuildEnemy(CombatantParams p, Color body, Color outline, Template? gun, Template? grenade, Transform? parent)
    {
        var root = new GameObject("Enemy", parent) { Layer = GameLayers.Enemy };
        var (rigid, living) = LivingBody(root);
        var figure = Figure.Build(root.Transform, body, outline, p.ragdollPartMass, ragdollRootHasBody: false);
        var animator = Animate(root, figure, armsFollowAim: false);

        GameObject? gunEquip = null, grenadeEquip = null;
        if (grenade != null)
        {
            grenadeEquip = Look.Shape(figure.FrontHand, "Grenade", new Vector2(0.06f, 0f), 0f, Color.FromHex("#4CAF50"), outline, 13, 0.03f)
                .SetCircle(0.13f).GameObject;
            Look.Shape(grenadeEquip.Transform, "Cap", new Vector2(0f, 0.12f), 0f, Color.FromHex("#2E7D32"), outline, 14, 0.02f)
                .SetRectangle(new Vector2(0.09f, 0.06f));
        }
        else if (p.gun != null)
        {
            gunEquip = WeaponTemplates.GunProp(p.gun, figure.ArmPivot);
            gunEquip.Transform.LocalPosition = new Vector3((Figure.BackArmLength + Figure.FrontArmLength) / 2f, 0f, 0f);
        }

        var sensor = new GameObject("Fear Sensor", root.Transform) { Layer = GameLayers.Sensor };
        var trigger = sensor.AddComponent<CircleCollider2D>();
        trigger.Radius = p.fearRadius;
        trigger.IsTrigger = true;
        sensor.AddComponent(new EnemyTerrified { animator = animator });

        var enemy = new EnemyController
        {
            vfxBlood = Blood(figure.Torso),
            collider = living,
            rigid2D = rigid,
            ragdoll = figure.Ragdoll,
            copyMotion = Copier(root, figure),
            animator = animator,
            grenadeRed = grenade,
            gunEnemy = gun,
            gunEnemyEquip = gunEquip,
            grenadeRedEquip = grenadeEquip,
            typeDead = p.typeDead,
        };
        enemy.onDie = () =>
        {
            animator.Enabled = false;
            // The fear sensor rides on the living body; a corpse has nothing left to fear.
            trigger.Enabled = false;
        };
        root.AddComponent(enemy);
        root.AddComponent(new FigureFace { eyeOpen = figure.EyeOpen, eyeWide = figure.EyeWide, eyeCrossed = figure.EyeCrossed, enemy = enemy, animator = animator });
        KnockKills(root, p, enemy.TakeDamage);
        return root;
    }

    private static (Rigidbody2D body, Collider2D collider) LivingBody(GameObject root)
    {
        var rigid = root.AddComponent<Rigidbody2D>();
        rigid.IsKinematic = true;
        // Death makes this body dynamic with its collider off; without gravity it stays put instead of
        // falling for ever and dragging the far-away origin of the bones the ragdoll now moves.
        rigid.GravityScale = 0f;
        var living = root.AddComponent<CapsuleCollider2D>();
        living.Size = LivingBodySize;
        return (rigid, living);
    }

    /// <summary>The animator with its drivers in pose order: aim (player), other poses, then the grip that follows the hands.</summary>
    private static Animator Animate(GameObject root, Figure figure, bool armsFollowAim)
    {
        var animator = root.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        if (armsFollowAim)
        {
            var aim = root.AddComponent<ParameterRotationDriver>();
            aim.Parameter = AimController.AimParameter;
            aim.Bone = figure.ArmPivot;
            aim.AngleAtZero = -90f;
            aim.AngleAtOne = 90f;
        }
        root.AddComponent(new FigurePose { bones = figure.Bones, armPivot = figure.ArmPivot, armsFollowAim = armsFollowAim });
        return animator;
    }

    private static CopyMotionCenter Copier(GameObject root, Figure figure)
    {
        var copy = new CopyMotionCenter();
        copy.listCopy.AddRange(figure.Pairs);
        return root.AddComponent(copy);
    }

    private static void KnockKills(GameObject root, CombatantParams p, Action takeDamage) =>
        root.AddComponent(new CollisionImpluseDamage { impluseForceToDamage = p.impactSpeedToDie, onDamage = takeDamage });

    private static ParticleSystem Blood(Transform torso)
    {
        var go = new GameObject("Blood", torso);
        var fx = go.AddComponent<ParticleSystem>();
        fx.Duration = 0.2f;
        fx.Bursts.Add(new ParticleSystem.Burst(0f, 26));
        fx.StartLifetime = new FloatRange(0.4f, 0.9f);
        fx.StartSpeed = new FloatRange(1.5f, 4.5f);
        fx.StartSize = new FloatRange(0.08f, 0.2f);
        fx.StartColor = new ColorRange(Color.FromHex("#B3122E"), Color.FromHex("#E0304A"));
        fx.GravityModifier = 1f;
        fx.ShapeRadius = 0.15f;
        fx.Texture = ProceduralTextures.SoftCircle;
        fx.SortingOrder = 25;
        return fx;
    }

    private static (Color body, Color outline) Colors(CombatantParams p, ContentErrors check) =>
        (check.Hex(p.bodyColor, "bodyColor"), check.Hex(p.outlineColor, "outlineColor"));
}
