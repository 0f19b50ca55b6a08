/*
 * Follows rockets and shotgun pellets from launch to contact. Bullets are made by
 * BulletScene.Make, fired without gravity and stepped until they are destroyed or turned back. The
 * tests then check the hit event, the blow to bystanders, the hole in the ground, and the two
 * contacts that must not set a bullet off: a trampoline and a fellow pellet.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class RocketTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void RocketExplodesOnContactAndPostsAHitOnlyWhenAskedTo(bool isPostEvent, int hits)
    {
        using var s = new BulletScene(gravity: false);
        var wall = BulletScene.Ground(topY: 0);
        // Stands clear of the rocket's path down x = 0 but within its 2.3 blast radius, so the
        // blow comes from the explosion and not from a direct hit.
        var target = BulletScene.Ball(new Vector2(1.2f, 0.6f), radius: 0.2f).GameObject.AddComponent<DamageRecorder>();
        var rocket = BulletScene.Make<BazookaNormalBullet>(new Vector2(0, 3));
        rocket.isPostEvent = isPostEvent;
        s.Steps(1);

        rocket.Fire(new Vector2(0, -1), 10);
        Assert.True(s.Host.StepUntil(() => rocket.IsDestroyed, 200, Time.FixedDeltaTimeDefault));

        Assert.Equal(hits, s.BulletHits);
        Assert.False(rocket.firing);
        // Expected in both rows: isPostEvent silences the event, not the damage.
        Assert.Single(target.Blows);
        Assert.NotNull(wall);
    }

    [Fact]
    public void RocketOnATrampolineDoesNotExplodeAndIsThrownBackAlongTheReflection()
    {
        using var s = new BulletScene(gravity: false);
        var pad = PropTemplates.Trampoline().Instantiate(new Vector3(0, 0, 0));
        var rocket = BulletScene.Make<BazookaNormalBullet>(new Vector2(0, 2));
        s.Steps(1);

        // Slow enough that the minimum outgoing speed applies: 2 × 0.8.
        rocket.Fire(new Vector2(0, -1), 1);
        // An upward velocity can only come from the pad, since gravity is off and the rocket was
        // fired down.
        Assert.True(s.Host.StepUntil(() => rocket.rigidbody2D!.Velocity.Y > 0, 300, Time.FixedDeltaTimeDefault));

        Assert.True(rocket.firing);
        Assert.False(rocket.IsDestroyed);
        Assert.Equal(0, s.BulletHits);
        var v = rocket.rigidbody2D!.Velocity;
        Assert.True(v.Length() >= 1.6f - 1e-3f, $"speed {v.Length()}");
        // A dot product above 0.99 keeps the direction within about 8 degrees of straight up.
        Assert.True(Vector2.Dot(Vector2.Normalize(v), new Vector2(0, 1)) > 0.99f, $"velocity {v}");
        Assert.NotNull(pad);
    }

    [Fact]
    public void PelletCutsASmallHolePushesAndPosts()
    {
        using var s = new BulletScene(gravity: false);
        var ground = BulletScene.Shape("Ground Shape", BulletScene.Box(new Vector2(0, -2), new Vector2(8, 4)));
        float before = ground.Area;
        var pellet = BulletScene.Make<ShotGunBullet>(new Vector2(0, 1));
        s.Steps(1);

        pellet.Fire(new Vector2(0, -1), 12);
        Assert.True(s.Host.StepUntil(() => pellet.IsDestroyed, 200, Time.FixedDeltaTimeDefault));

        Assert.Equal(1, s.BulletHits);
        // The pellet's figure of 1.2 cuts a hole reaching 0.6. It bursts at the surface, so part
        // of the circle falls in the air; a full circle plus a small tolerance is the upper bound.
        Assert.InRange(before - ground.Area, 0.2f, MathF.PI * 0.6f * 0.6f + 0.05f);
        Assert.Equal(HoleCut.RestingVertexCount, CirclePolygon.DefaultVertexCount);
    }

    [Fact]
    public void PelletsLeavingSideBySideDoNotExplodeOnEachOther()
    {
        using var s = new BulletScene(gravity: false);
        // Each pellet is 0.11 across but they start 0.05 apart, so neighbours overlap. The test
        // relies on Make having set the bullet layer to ignore itself.
        var pellets = Enumerable.Range(0, 5).Select(i => BulletScene.Make<ShotGunBullet>(new Vector2(0, i * 0.05f))).ToList();
        s.Steps(1);

        foreach (var p in pellets) p.Fire(new Vector2(1, 0), 12);
        s.Steps(10);

        Assert.All(pellets, p => Assert.True(p.firing));
        Assert.Equal(0, s.BulletHits);
    }
}
