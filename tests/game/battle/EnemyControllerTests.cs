/*
 * Checks what an enemy's death sets off: the event, the ragdoll, the dropped weapon, and how later
 * hits, a win call or destruction treat an enemy already dead. BattleFixture builds enemies that
 * carry a gun by default or a grenade from the grenadier template, and every test steps once
 * before the first blow. Death comes through Die, TakeDamage or a grenade's blow, and results are
 * read from the controller, rigidbody speeds, event counts and the log.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Battle;

public class EnemyControllerTests
{
    [Fact]
    public void A_gunner_dies_once_drops_its_gun_with_the_push_and_hides_the_one_in_its_hands()
    {
        using var f = new BattleFixture();
        f.Floor();
        var enemy = f.Enemy(new Vector2(2f, 0.97f));
        f.Step();
        enemy.Die(new Vector2(6f, 3f));
        // The second call must change nothing: the event count stays at 1, and a second push on
        // the gun would take it to about (12, 6), far outside the tolerance around (6, 3).
        enemy.Die(new Vector2(6f, 3f));
        Assert.False(enemy.IsAlive);
        Assert.Equal(1, f.Count(EventID.Battle.OnEnemyDie));
        Assert.True(enemy.ragdoll!.ActiveSelf);
        Assert.False(enemy.collider!.Enabled);
        Assert.False(enemy.gunEnemyEquip!.ActiveSelf);
        var gun = enemy.gun!;
        Assert.Null(enemy.grenade);
        Assert.Equal(new Vector3(2f, 0.97f, 0f), gun.Transform.Position);
        // The impulse is the push plus at most 2 of jitter, on a gun of 1 kg.
        var v = gun.rigidbody!.Velocity;
        Assert.True(Vector2.Distance(v, new Vector2(6f, 3f)) <= 2.001f, $"gun velocity {v}");
    }

    [Fact]
    public void A_grenadier_drops_a_live_grenade_that_rises()
    {
        using var f = new BattleFixture();
        f.Floor();
        var enemy = f.Enemy(new Vector2(2f, 0.97f), "templates/combatants/EnemyGrenadier");
        f.Step();
        // With a zero push the upward speed can only be the grenade's own launch. It is read
        // before any further step, so gravity has not yet reduced it.
        enemy.TakeDamage(Vector2.Zero);
        var grenade = enemy.grenade!;
        Assert.Null(enemy.gun);
        Assert.False(enemy.grenadeRedEquip!.ActiveSelf);
        Assert.True(grenade.firing);
        Assert.True(grenade.FuseRunning);
        Assert.Equal(10f, grenade.rigidbody2D!.Velocity.Y, 3);   // force 10 on 1 kg
        f.Step(20);
        Assert.True(grenade.Transform.Position2D.Y > 3f);
    }

    [Fact]
    public void Damage_to_a_dead_enemy_posts_and_drops_nothing_more_but_pushes_every_part_again()
    {
        using var f = new BattleFixture(seed: 11);
        using var log = Log.Capture();
        var enemy = f.Enemy(new Vector2(0f, 30f));
        f.Step();
        enemy.TakeDamage(new Vector2(5f, 0f));
        var parts = enemy.ragdoll!.GetComponentsInChildren<Rigidbody2D>();
        Assert.Equal(6, parts.Count);
        // ToList fixes the speeds now; a lazy query would be evaluated after the second push and
        // compare the new speeds with themselves.
        var first = parts.Select(p => p.Velocity).ToList();
        var gun = enemy.gun;
        enemy.TakeDamage(new Vector2(5f, 0f));
        Assert.Equal(1, f.Count(EventID.Battle.OnEnemyDie));
        Assert.Same(gun, enemy.gun);
        // Six parts pushed twice give twelve lines, so the corpse takes the second hit although
        // the event and the drop do not repeat.
        Assert.Equal(12, log.Texts.Count(t => t.StartsWith("add force to ragdoll (", StringComparison.Ordinal)));
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Equal(1f, parts[i].Mass, 4);
            // On 1 kg a push of 5 adds 5 m/s before jitter, so this bound leaves room for jitter
            // to take away 2.1.
            Assert.True(parts[i].Velocity.X > first[i].X + 2.9f, $"part {parts[i].Name} was not pushed again");
        }
        // Fresh jitter per part and per push: no two parts moved alike.
        Assert.Equal(parts.Count, parts.Select(p => p.Velocity).Distinct().Count());
    }

    [Fact]
    public void Win_plays_victory_only_while_alive()
    {
        using var f = new BattleFixture();
        using var log = Log.Capture();
        var alive = f.Enemy(new Vector2(0f, 5f));
        var dead = f.Enemy(new Vector2(4f, 5f));
        f.Step();
        dead.Die(Vector2.Zero);
        alive.Win();
        dead.Win();
        Assert.True(alive.animator!.GetBool("Victory"));
        Assert.False(dead.animator!.GetBool("Victory"));
        // Both calls write the log line, so the dead enemy's call did run and only its animation
        // was withheld.
        Assert.Equal(2, log.Count("Enemy Win"));
    }

    [Fact]
    public void Destroying_an_enemy_destroys_what_it_dropped()
    {
        using var f = new BattleFixture();
        var enemy = f.Enemy(new Vector2(0f, 5f));
        f.Step();
        enemy.Die(Vector2.Zero);
        var gun = enemy.gun!;
        GameObject.Destroy(enemy.GameObject);
        f.Step(2);
        Assert.True(gun.IsDestroyed);
    }

    [Fact]
    public void A_grenade_from_one_grenadier_can_knock_a_neighbour_dead()
    {
        using var f = new BattleFixture();
        f.Floor();
        var grenadier = f.Enemy(new Vector2(0f, 0.97f), "templates/combatants/EnemyGrenadier");
        var neighbour = f.Enemy(new Vector2(0.1f, 3.2f));   // standing right above, where the grenade rises
        // Kinematic, the neighbour hangs in the grenade's path instead of falling onto the
        // grenadier before the grenade is released.
        neighbour.rigid2D!.IsKinematic = true;
        f.Step();
        grenadier.Die(Vector2.Zero);
        f.Step(30);
        Assert.False(neighbour.IsAlive);
        Assert.Equal(2, f.Count(EventID.Battle.OnEnemyDie));
    }
}
