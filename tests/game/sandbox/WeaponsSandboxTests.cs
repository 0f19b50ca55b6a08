/*
 * Opens the sandbox on a plain BattleFixture, without replay files, and checks who stands in it
 * and that its enemies can be reached by aiming. Open registers the scene, loads it and lets it
 * run a few frames; the tests then call the player's Aim and Fire and the preview's Simulate
 * directly.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Tests.Battle;
using Game.Sandbox;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Sandbox;

public class WeaponsSandboxTests
{
    private static WeaponsSandbox.Built Open(BattleFixture f)
    {
        // Filled by the scene callback during LoadNow, so it can only be returned after the load.
        WeaponsSandbox.Built? built = null;
        f.Host.Runtime.Scenes.Register(WeaponsSandbox.SceneName, scene => built = WeaponsSandbox.Build(scene));
        f.Host.Runtime.Scenes.LoadNow(WeaponsSandbox.SceneName);
        f.Step(5);
        return built!;
    }

    [Fact]
    public void The_sandbox_has_the_player_left_three_enemies_right_one_a_grenadier_all_standing()
    {
        using var f = new BattleFixture();
        var s = Open(f);
        Assert.Equal(3, s.Enemies.Count);
        Assert.Single(s.Enemies, e => e.typeDead == EnemyController.Grenadier);
        Assert.All(s.Enemies, e => Assert.True(e.Transform.Position2D.X > s.Player.Transform.Position2D.X + 5f));
        // Standing at the start is not enough: nobody may topple or die while the scene is left
        // alone.
        f.Step(120);
        Assert.True(s.Player.IsAlive);
        Assert.All(s.Enemies, e => Assert.True(e.IsAlive));
        Assert.NotNull(s.Player.weaponManager!.weaponPredicatedProjectile);
    }

    [Fact]
    public void Every_enemy_can_be_hit_with_a_rocket_aimed_by_its_preview()
    {
        using var f = new BattleFixture();
        var s = Open(f);
        int deaths = 0;
        // The scene load replaced the scene-bound event bus; listen on the new one.
        EventDispatcher.Instance.RegisterListener(EventID.Battle.OnEnemyDie, () => deaths++);
        var preview = (ParabolProjectile)s.Player.weaponManager!.weaponPredicatedProjectile!;
        foreach (var enemy in s.Enemies)
        {
            // A shot may take a second enemy with it (a flying gun or ragdoll knocks it down): nothing left to aim at.
            if (!enemy.IsAlive) continue;
            // Sweep the aim until the preview ends on this enemy's body, then fire.
            float? found = null;
            // Goes from -0.5 to 0 in about 200 steps and stops at the first match, so the player
            // is still aimed at that angle when Fire is called.
            for (float aim = -0.5f; aim <= 0f && found == null; aim += 0.0025f)
            {
                s.Player.Aim(aim);
                preview.Simulate();
                var end = preview.simulator.listPosCalculated[^1];
                // The path must have ended on a hit, and its last point must lie within 0.12 of
                // this enemy's collider; a path that stops on something else is passed over.
                if (preview.LastHitIndex >= 0 && enemy.collider!.DistanceTo(end) < 0.12f) found = aim;
            }
            Assert.True(found != null, $"no aim reaches {enemy.Name} at {enemy.Transform.Position2D}");
            s.Player.Fire();
            f.Step(150);
            Assert.False(enemy.IsAlive, $"{enemy.Name} at {enemy.Transform.Position2D} survived the shot aimed at {found}");
        }
        // Enemies skipped in the loop count here too, so each of the three must have raised its
        // death event exactly once.
        Assert.Equal(3, deaths);
    }
}
