/*
 * Pins down how a barrel's blast chains to other barrels and what an exploded barrel leaves
 * behind. Both tests place objects through BulletScene with gravity off, so they hang where they
 * spawn, then call TakeDamage directly and check the results before stepping. Destruction is
 * checked after further steps, because the explosioned flag is set within the call while
 * IsDestroyed is looked for later.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class BarrelTests
{
    [Fact]
    public void HittingOneBarrelSetsOffEveryBarrelInReachWithinTheSameCallEachOnce()
    {
        using var s = new BulletScene(gravity: false);
        var template = PropTemplates.Barrel();
        // Radius 3.5: a, b and c are each within reach of the next; d is out of reach of all three.
        var a = BulletScene.Spawn<Barrel>(template, new Vector2(0, 0));
        var b = BulletScene.Spawn<Barrel>(template, new Vector2(3, 0));
        var c = BulletScene.Spawn<Barrel>(template, new Vector2(6, 0));
        var d = BulletScene.Spawn<Barrel>(template, new Vector2(14, 0));
        // A witness within reach of all three blasts is hit once per explosion.
        var witness = BulletScene.Ball(new Vector2(3, 0.8f), radius: 0.1f).GameObject.AddComponent<DamageRecorder>();
        // The box spans y from -2.5 to -0.5, so the samples at -0.6 lie just under its surface.
        var ground = BulletScene.Shape("Ground", BulletScene.Box(new Vector2(0, -1.5f), new Vector2(40, 2)));
        s.Steps(1);

        a.TakeDamage(new Vector2(1, 0));

        // Every barrel's hole is in the ground when the call returns.
        foreach (var x in new[] { 0f, 3f, 6f }) Assert.False(ground.Mesh.Covers(new Vector2(x, -0.6f)), $"no hole under the barrel at {x}");
        Assert.True(ground.Mesh.Covers(new Vector2(14, -0.6f)));
        Assert.Equal(3, ground.GetComponent<ScorchRim>()!.HoleCount);

        Assert.True(a.explosioned && b.explosioned && c.explosioned);
        Assert.False(d.explosioned);
        // The witness is 0.8 from b and about 3.1 from a and c, all under 3.5.
        Assert.Equal(3, witness.Blows.Count);
        // A barrel's own blast posts no bullet hit.
        Assert.Equal(0, s.BulletHits);
        s.Steps(1);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.False(d.IsDestroyed);
    }

    [Fact]
    public void AnExplodedBarrelIgnoresFurtherDamageAndItsEffectOutlivesItByOneSecond()
    {
        using var s = new BulletScene(gravity: false);
        var barrel = BulletScene.Spawn<Barrel>(PropTemplates.Barrel(), Vector2.Zero);
        var witness = BulletScene.Ball(new Vector2(1, 0)).GameObject.AddComponent<DamageRecorder>();
        var fx = barrel.explosionFX!;
        s.Steps(1);

        barrel.TakeDamage();
        // No step has run since the first blow, so the barrel still exists and must refuse this
        // one by itself.
        barrel.TakeDamage(new Vector2(5, 5));

        Assert.Single(witness.Blows);
        Assert.Null(fx.Transform.Parent);
        Assert.True(fx.IsPlaying);
        // 0.9 s and then 0.2 s bracket the effect's one-second life.
        s.Seconds(0.9f);
        Assert.True(barrel.IsDestroyed);
        Assert.False(fx.IsDestroyed);
        s.Seconds(0.2f);
        Assert.True(fx.IsDestroyed);
    }
}
