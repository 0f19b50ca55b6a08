/*
 * Exercises weapons through a player built by BattleFixture: firing, equipping, unequipping,
 * destroying and the flight of a rocket. Shots add bullets to the weapon's listBullet, and
 * NumberBullet reports on the latest shot, so the tests compare the two. The equip tests follow
 * state shared by the weapon manager, its holder and the aiming preview, which have to change
 * together or not at all. Tests that depend on motion or timed destruction step the fixture
 * between action and check.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Tests.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class WeaponTests
{
    [Fact]
    public void Two_shotgun_shots_spawn_three_to_five_pellets_each_and_report_that_count()
    {
        using var f = new BattleFixture(seed: 3);
        var player = f.Player(new Vector2(0, 5f), "templates/weapons/ShotGunNormal");
        f.Step();
        var gun = (ShotGunNormal)player.weaponManager!.CurrentWeapon!;
        // A shot can spawn five pellets and pellet i is matched with barrel i below, so fewer than
        // five barrels would leave a pellet without a muzzle. The barrel that getBarel returns is
        // index 2, the middle one of the first five.
        Assert.True(gun.listgunBarrel.Count >= 5);
        Assert.Same(gun.listgunBarrel[2], gun.getBarel());
        var counts = new List<int>();
        for (int shot = 0; shot < 2; shot++)
        {
            int before = gun.listBullet.Count;
            Assert.True(gun.Fire());
            // Bullets of earlier shots stay in the list, so only the growth belongs to this shot.
            int spawned = gun.listBullet.Count - before;
            Assert.InRange(spawned, 3, 5);
            // The count is per shot, not a running total: after shots of 3 and 4 pellets it must
            // answer 4, not 7.
            Assert.Equal(spawned, gun.NumberBullet());
            Assert.InRange(gun.fireForce, 11f, 13f);
            counts.Add(spawned);
        }
        // Each pellet left along its own muzzle.
        for (int i = 0; i < counts[1]; i++)
        {
            // Pellets of the second shot start after those of the first: with counts 3 and 4 they
            // are indices 3 to 6. No step has run since firing, so each still sits exactly on its
            // muzzle.
            var pellet = gun.listBullet[counts[0] + i];
            Assert.Equal(gun.listgunBarrel[i].Position2D, pellet.Transform.Position2D);
        }
    }

    [Fact]
    public void A_grenade_launcher_answers_one_bullet_after_any_shot_and_its_grenade_starts_a_fuse()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 5f), "templates/weapons/GrenadeNormal");
        f.Step();
        var gun = player.weaponManager!.CurrentWeapon!;
        gun.Fire();
        gun.Fire();
        Assert.Equal(1, gun.NumberBullet());
        var grenade = Assert.IsType<GrenadeBullet>(gun.listBullet[0]);
        Assert.True(grenade.FuseRunning);
        // The grenade must outlive 149 steps and be gone after 152, so its end has to fall on step
        // 150, 151 or 152. A change to the fuse length or to the step size moves that window.
        f.Step(149);
        Assert.False(grenade.IsDestroyed);
        f.Step(3);
        Assert.True(grenade.IsDestroyed);
    }

    [Theory]
    [InlineData("templates/weapons/BazookaNormal")]
    [InlineData("templates/weapons/BazookaGolden")]
    public void A_bazooka_shot_answers_the_one_rocket_it_spawned(string template)
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 5f), template);
        f.Step();
        var gun = player.weaponManager!.CurrentWeapon!;
        Assert.True(gun.Fire());
        Assert.Single(gun.listBullet);
        Assert.Equal(1, gun.NumberBullet());
    }

    [Fact]
    public void Equipping_an_object_without_a_grip_fails_and_changes_nothing()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 5f));
        var manager = player.weaponManager!;
        var held = manager.CurrentWeapon;
        var preview = manager.weaponPredicatedProjectile;
        // This object gets a weapon component but no WeaponEquipInfo, the part EquipWeapon insists
        // on.
        var bare = new GameObject("Bare").AddComponent<BazookaNormal>();
        var e = Assert.Throws<InvalidOperationException>(() => manager.EquipWeapon(bare));
        // The text is compared exactly, so rewording the exception breaks this test.
        Assert.Equal("Weapon phải có WeaponEquipInfo mới equip được", e.Message);
        // Weapon, preview and holder info must all be the old ones, which means the grip is
        // checked before anything is replaced.
        Assert.Same(held, manager.CurrentWeapon);
        Assert.Same(preview, manager.weaponPredicatedProjectile);
        Assert.Same(held!.GetComponent<WeaponEquipInfo>(), manager.weaponHolder!.weaponEquipInfo);
    }

    [Fact]
    public void Equipping_finds_the_preview_even_switched_off_and_turns_it_off()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 5f));
        var preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        Assert.False(preview.lineRenderer!.GameObject.ActiveSelf);
        // Switched on by hand so that the last assertion can pass only if equipping turns the line
        // off again.
        preview.TurnOn();
        Assert.True(preview.lineRenderer.GameObject.ActiveSelf);
        player.weaponManager.EquipWeapon(player.weaponManager.CurrentWeapon!);
        Assert.False(preview.lineRenderer.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_unequip_the_weapon_stays_current_but_falls_loose_and_the_preview_is_gone()
    {
        using var f = new BattleFixture();
        f.Floor();
        var player = f.Player(new Vector2(0, 3f));
        f.Step();
        var manager = player.weaponManager!;
        var weapon = manager.CurrentWeapon!;
        var before = weapon.Transform.Position2D;
        manager.UnEquipWeapon();
        Assert.Same(weapon, manager.CurrentWeapon);
        Assert.Null(manager.weaponPredicatedProjectile);
        Assert.Null(manager.weaponHolder!.weaponEquipInfo);
        // A body that is no longer kinematic can fall, and an enabled collider lets it meet the
        // floor.
        Assert.False(weapon.rigidbody!.IsKinematic);
        Assert.True(weapon.collider!.Enabled);
        // With no equip info left in the holder, aiming must not drag the weapon back to the hands
        // while it falls.
        player.Aim(-0.1f);
        f.Step(60);
        Assert.True(weapon.Transform.Position2D.Y < before.Y - 0.5f, $"the weapon stayed at {weapon.Transform.Position2D}");
    }

    [Fact]
    public void Destroying_the_weapon_destroys_the_bullets_it_spawned()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 30f));
        f.Step();
        var weapon = player.weaponManager!.CurrentWeapon!;
        weapon.Fire();
        weapon.Fire();
        // A copy taken before the destruction, so the check still reaches these bullets if the
        // weapon's own list changes.
        var bullets = weapon.listBullet.ToList();
        player.weaponManager.DestroyWeapon();
        Assert.Null(player.weaponManager.CurrentWeapon);
        Assert.Null(player.weaponManager.weaponPredicatedProjectile);
        // The manager lets go of its references at once, while the objects are only required to be
        // destroyed after two steps.
        f.Step(2);
        Assert.True(weapon.IsDestroyed);
        Assert.All(bullets, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void A_rocket_ends_on_contact_but_flies_on_past_a_trampoline()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 1f));
        // It sits in the Ground layer, so a rocket that ended on every ground contact would end
        // here too. At x = 3, only 0.3 wide but 4 tall, it stands across the level shot fired
        // below.
        var tramp = new GameObject("Trampoline2") { Layer = GameLayers.Ground };
        tramp.Transform.Position2D = new Vector2(3f, 1.5f);
        tramp.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 4f);
        f.Step();
        player.Aim(-0.5f);
        f.Step();
        player.Fire();
        var rocket = (BazookaNormalBullet)player.weaponManager!.CurrentWeapon!.listBullet[0];
        f.Step(20);
        Assert.False(rocket.IsDestroyed);
        Assert.True(rocket.firing);

        // The floor goes in only after the flight past the trampoline, one unit below the rocket,
        // so the falling rocket meets it within the next 40 steps.
        f.Floor(rocket.Transform.Position2D.Y - 1f);
        f.Step(40);
        Assert.True(rocket.IsDestroyed);
    }
}
