/*
 * Checks how the player character aims, fires, wins, dies and takes a push after death. A test
 * builds its own BattleFixture, places a player, steps at least one frame, then calls the
 * controller directly. Results that appear inside the call are read at once from the transform,
 * animator, weapon or posted events; the face and the falling ragdoll need further frames before
 * they can be checked.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Battle;

public class CharacterControllerTests
{
    /// <summary>
    /// The sign picks the side and the size lowers the arm: "Aim" is 1 minus the absolute delta, so
    /// -0.5 gives 0.5 and 0.25 gives 0.75. Zero faces the same way as a positive delta.
    /// </summary>
    [Theory]
    // aim delta -> facing (local scale x), animator "Aim"
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(-0.01f, 1f, 0.99f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(0.25f, -1f, 0.75f)]
    [InlineData(1f, -1f, 0f)]
    public void Aim_turns_the_character_and_raises_the_arm(float aimDelta, float scaleX, float aim)
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        f.Step();
        player.Aim(aimDelta);
        Assert.Equal(new Vector2(scaleX, 1f), player.Transform.LocalScale);
        Assert.Equal(aim, player.animator!.GetFloat("Aim"), 5);
    }

    [Fact]
    public void Fire_shoots_and_posts_until_the_battle_says_out_of_bullets_or_won_and_again_after_a_reload()
    {
        using var f = new BattleFixture();
        using var log = Log.Capture();
        var player = f.Player(new Vector2(0, 30f));
        f.Step();
        var weapon = player.weaponManager!.CurrentWeapon!;

        player.Fire();
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerFire));
        Assert.Single(weapon.listBullet);
        Assert.True(log.Contains("Fireeee"));

        // The two refusals are tested apart: the bullet flag is cleared again before Win, so the
        // second shot can only be held back by the win. One event and one bullet remain from the
        // first shot.
        player.outOfBullet = true;
        player.Fire();
        player.outOfBullet = false;
        player.Win();
        player.Fire();
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerFire));
        Assert.Single(weapon.listBullet);

        // Reloading also clears isWin, which lets the same character fire again.
        player.ReloadBullet();
        Assert.False(player.isWin);
        player.Fire();
        Assert.Equal(2, f.Count(EventID.Battle.OnPlayerFire));
    }

    [Fact]
    public void Win_turns_the_body_plays_victory_and_hides_the_weapon()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        f.Step();
        player.Win();
        Assert.True(player.isWin);
        // The turn is applied to trans, while Aim flips the scale of the character's own
        // Transform, so the two do not overwrite each other.
        Assert.Equal(new Vector3(0, 180, 0), player.trans!.LocalEulerAngles);
        Assert.True(player.animator!.GetBool("Victory"));
        Assert.False(player.weaponManager!.CurrentWeapon!.GameObject.ActiveSelf);
        // ... while the winner still holds its look up: shapes only, in the front hand, nothing that fires or collides.
        var held = player.weaponManager.weaponHolder!.leftHand!.FindDeep(VictoryGun.ObjectName)!.GameObject;
        Assert.True(held.ActiveInHierarchy);
        Assert.NotEmpty(held.GetComponentsInChildren<ShapeRenderer>());
        Assert.Empty(held.GetComponentsInChildren<Collider2D>(includeInactive: true));
        Assert.Empty(held.GetComponentsInChildren<Game.Weapons.Weapon>(includeInactive: true));
    }

    [Fact]
    public void The_eye_opens_wide_while_aiming_and_turns_to_a_cross_at_death()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        var enemy = f.Enemy(new Vector2(6f, 2f));
        f.Step();
        var face = player.GameObject.GetComponent<FigureFace>()!;
        var enemyFace = enemy.GameObject.GetComponent<FigureFace>()!;
        Assert.Equal(FigureFace.Look.Open, face.Shown);
        player.Aim(-0.5f);
        f.Step();
        Assert.Equal(FigureFace.Look.Wide, face.Shown);
        Assert.True(face.eyeWide!.ActiveSelf);
        Assert.False(face.eyeOpen!.ActiveSelf);
        f.Step(20); // no aim for a third of a second: the finger has lifted
        Assert.Equal(FigureFace.Look.Open, face.Shown);
        player.Die();
        // The enemy does not aim here; its eye goes wide from the animator flag.
        enemy.animator!.SetBool(EnemyTerrified.TerrifiedParameter, true);
        f.Step();
        Assert.Equal(FigureFace.Look.Crossed, face.Shown);
        Assert.True(face.eyeCrossed!.ActiveSelf);
        Assert.False(face.eyeOpen.ActiveSelf);
        Assert.Equal(FigureFace.Look.Wide, enemyFace.Shown);
    }

    [Fact]
    public void Win_on_a_dead_character_sets_the_flag_only()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        f.Step();
        // Death comes first, so the win may record its flag but must not turn the body or start
        // the victory animation.
        player.Die();
        player.Win();
        Assert.True(player.isWin);
        Assert.False(player.animator!.GetBool("Victory"));
        Assert.Equal(Vector3.Zero, player.trans!.LocalEulerAngles);
    }

    [Fact]
    public void Death_drops_the_weapon_swaps_to_the_ragdoll_and_posts_once()
    {
        using var f = new BattleFixture();
        f.Floor();
        var player = f.Player(new Vector2(0, 0.97f));
        int died = 0;
        player.onDie += () => died++;
        f.Step(5);
        var weapon = player.weaponManager!.CurrentWeapon!;
        var headBone = player.trans!.FindDeep("Head")!;
        // Taken before death, as the base for measuring how far the visible head falls.
        var headStart = headBone.Position2D;

        player.Die();
        // The second call must change nothing: the callback count and the posted event both stay
        // at 1.
        player.Die();
        Assert.False(player.IsAlive);
        Assert.Equal(1, died);
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerDie));
        Assert.True(player.ragdoll!.ActiveSelf);
        Assert.False(player.collider!.Enabled);
        Assert.False(player.rigid2D!.IsKinematic);
        Assert.True(player.copyMotion!.active);
        Assert.True(player.vfxBlood!.IsPlaying);
        // The weapon stops being the source for shot prediction but remains CurrentWeapon, and its
        // body is no longer kinematic, so physics can move it.
        Assert.Null(player.weaponManager.weaponPredicatedProjectile);
        Assert.Same(weapon, player.weaponManager.CurrentWeapon);
        Assert.False(weapon.rigidbody!.IsKinematic);

        // Dead: no more aim, and the visible head follows the ragdoll down to the floor.
        player.Aim(0.5f);
        // On a living character a delta of 0.5 would have set the x scale to -1.
        Assert.Equal(new Vector2(1, 1), player.Transform.LocalScale);
        player.addForceToRagdoll(new Vector2(3f, 0f));
        // 150 frames are 2.5 s at 60 a second. By then the visible head must have dropped more
        // than 0.8 and lie within 0.001 of the ragdoll's head.
        f.Step(150);
        var ragdollHead = player.ragdoll.Transform.Find("Head")!;
        Assert.True(headBone.Position2D.Y < headStart.Y - 0.8f, $"head still at {headBone.Position2D}");
        Assert.True(Vector2.Distance(ragdollHead.Position2D, headBone.Position2D) < 1e-3f);
    }

    [Fact]
    public void A_push_after_death_still_moves_the_ragdoll()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 20f));
        f.Step();
        // The first hit both kills and pushes, and the speed is there without a step. The second
        // finds a dead character, so it adds speed but posts no further death.
        player.TakeDamage(new Vector2(4f, 0f));
        var body = player.ragdoll!.GetComponent<Rigidbody2D>()!;
        float v1 = body.Velocity.X;
        Assert.True(v1 > 1f);
        player.TakeDamage(new Vector2(4f, 0f));
        Assert.True(body.Velocity.X > v1 + 1f);
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerDie));
    }
}
