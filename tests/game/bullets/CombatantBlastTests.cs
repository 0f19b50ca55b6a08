using System.Numerics;
using Engine;
using Game.Battle;
using Game.Tests.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Bullets;

/// <summary>The explosions against the real combatants and bullet templates.</summary>
public class CombatantBlastTests
{
    // An enemy's origin is the middle of its 1.95 m living body.
    private const float StandingY = 0.975f;

    [Fact]
    public void RocketKillsTheEnemyItLandsBesideAndThrowsItsRagdollUp()
    {
        using var f = new BattleFixture();
        f.Floor();
        var enemy = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGunner").Instantiate<EnemyController>(new Vector3(1.2f, StandingY, 0));
        var far = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGunner").Instantiate<EnemyController>(new Vector3(9f, StandingY, 0));
        var rocket = BulletTemplates.Load("templates/bullets/Rocket").Instantiate<BazookaNormalBullet>(new Vector3(0, 3, 0));
        f.Step(2);

        rocket.Fire(new Vector2(0, -1), 8);
        Assert.True(f.Host.StepUntil(() => rocket.IsDestroyed, 200));

        Assert.False(enemy.IsAlive);
        Assert.True(far.IsAlive);
        // One death with two enemies present confirms that the one at x = 9 was spared.
        Assert.Equal(1, f.Count(EventID.Battle.OnEnemyDie));
        Assert.Equal(1, f.Count(EventID.Battle.OnBulletHit));
        var parts = enemy.ragdoll!.GetComponentsInChildren<Rigidbody2D>();
        Assert.NotEmpty(parts);
        // One fast-rising part is enough, since the parts of a ragdoll need not share a velocity.
        Assert.Contains(parts, p => p.Velocity.Y > 3);
    }

    [Fact]
    public void BarrelKillsAGrenadierWhoseDroppedGrenadeGoesOffAndKillsItsNeighbour()
    {
        using var f = new BattleFixture();
        f.Floor();
        var grenadier = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGrenadier").Instantiate<EnemyController>(new Vector3(0, StandingY, 0));
        // Out of the barrel's reach (3.5 m), within the grenade's (2.8 m) once it lands by the grenadier.
        var neighbour = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGunner").Instantiate<EnemyController>(new Vector3(-1.9f, StandingY, 0));
        // The barrel is 3.0 from the grenadier along x, inside its 3.5 reach, but 4.9 from the
        // neighbour.
        var barrel = PropTemplates.Barrel().Instantiate<Barrel>(new Vector3(3.0f, 0.48f, 0));
        f.Step(2);

        barrel.TakeDamage(Vector2.Zero);

        Assert.False(grenadier.IsAlive);
        // The neighbour must survive the barrel, otherwise its later death would not prove that
        // the grenade went off.
        Assert.True(neighbour.IsAlive);
        Assert.NotNull(grenadier.grenade);
        Assert.Equal(0, f.Count(EventID.Battle.OnBulletHit));
        Assert.True(f.Host.StepUntil(() => grenadier.grenade!.IsDestroyed, 400));
        // The barrel posted nothing, so this single hit belongs to the grenade.
        Assert.Equal(1, f.Count(EventID.Battle.OnBulletHit));
        Assert.False(neighbour.IsAlive);
        Assert.Equal(2, f.Count(EventID.Battle.OnEnemyDie));
    }
}
