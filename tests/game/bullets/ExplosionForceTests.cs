/*
 * Covers the push an explosion gives to bodies and the blow it deals to damageable components. The
 * first test checks the impulse formula alone; the others call Apply on a scene of balls and check
 * velocities and recorded blows. They use force 10, radius 3 and upward part 10 throughout, and
 * balls of mass 1, so a velocity reads directly as the impulse received.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class ExplosionForceTests
{
    // Blast at the origin, force 10, radius 3, up 10.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]          // at the centre: only the upward part
    [InlineData(1.5f, 0f, 5f, 10f)]        // halfway: half the force, away from the blast
    [InlineData(0f, -1.5f, 0f, 5f)]        // halfway below: pushed down by 5, up by 10
    [InlineData(3f, 0f, 0f, 10f)]          // at the edge: the push has fallen to zero
    [InlineData(4f, 0f, -3.3333f, 10f)]    // origin beyond the radius: pulled towards the centre
    public void ImpulseFallsOffLinearlyWithAnUpwardPart(float x, float y, float ix, float iy)
    {
        // The push is force × (1 - distance / radius) away from the blast, plus the upward part.
        // At distance 4 that is 10 × (1 - 4/3) = -3.33, and the negative sign turns the push into
        // a pull.
        var impulse = ExplosionForce.Impulse(new Vector2(x, y), Vector2.Zero, 10, 3, 10);
        Assert.Equal(ix, impulse.X, 3);
        Assert.Equal(iy, impulse.Y, 3);
    }

    [Fact]
    public void EveryBodyInRangeIsPushedAndEveryDamageableTakesTheImpulse()
    {
        using var s = new BulletScene(gravity: false);
        var near = BulletScene.Ball(new Vector2(1.5f, 0));
        var recorder = near.GameObject.AddComponent<DamageRecorder>();
        // Its origin lies beyond the radius but its big collider reaches in: a pull.
        var far = BulletScene.Ball(new Vector2(-4, 0), radius: 1.5f);
        var outside = BulletScene.Ball(new Vector2(0, 6));
        // In range but without a Rigidbody2D: Apply has to cope with a collider that has no body
        // to push.
        var wall = BulletScene.Ground(topY: -2);
        // The source has a body, a collider and a recorder at the blast's centre, so only being
        // the source can spare it.
        var source = new GameObject("Source");
        var ownBody = source.AddComponent<Rigidbody2D>();
        source.AddComponent<CircleCollider2D>().Radius = 0.2f;
        source.AddComponent<DamageRecorder>();
        s.Steps(1);

        ExplosionForce.Apply(source, Vector2.Zero, 10, 3, 10);

        AssertNear(new Vector2(5, 10), near.Velocity);
        AssertNear(new Vector2(3.3333f, 10), far.Velocity);
        Assert.Equal(Vector2.Zero, outside.Velocity);
        Assert.Equal(Vector2.Zero, ownBody.Velocity);
        Assert.Empty(source.GetComponent<DamageRecorder>()!.Blows);
        AssertNear(new Vector2(5, 10), Assert.Single(recorder.Blows));
        Assert.NotNull(wall);
    }

    [Fact]
    public void BodyWithTwoCollidersInRangeIsPushedAndHurtOncePerCollider()
    {
        using var s = new BulletScene(gravity: false);
        var body = BulletScene.Ball(new Vector2(0, 1.5f), radius: 0.2f);
        // The arm has no body of its own, so its collider counts towards the parent's.
        var second = new GameObject("Arm", body.Transform);
        second.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
        second.AddComponent<CircleCollider2D>().Radius = 0.2f;
        body.Mass = 1;
        var recorder = body.GameObject.AddComponent<DamageRecorder>();
        s.Steps(1);

        ExplosionForce.Apply(new GameObject("Source"), Vector2.Zero, 10, 3, 10);

        Assert.Equal(2, recorder.Blows.Count);
        AssertNear(new Vector2(0, 15), recorder.Blows[0]);
        // Each collider adds 5 of push and 10 of lift, so two give 30. There is no sideways part
        // although the arm sits 0.4 to the side, because distance and direction are taken from the
        // body's origin.
        AssertNear(new Vector2(0, 30), body.Velocity);
    }

    [Fact]
    public void BlastTouchingOnlyASensorOfABodyNeitherPushesNorHurtsIt()
    {
        using var s = new BulletScene(gravity: false);
        var body = BulletScene.Ball(new Vector2(4, 0), radius: 0.3f);
        var recorder = body.GameObject.AddComponent<DamageRecorder>();
        var sensor = new GameObject("Fear Sensor", body.Transform).AddComponent<CircleCollider2D>();
        // The solid collider ends at x = 3.7, outside the radius of 3, while the sensor reaches in
        // to 1.8.
        sensor.Radius = 2.2f;
        sensor.IsTrigger = true;
        s.Steps(1);

        ExplosionForce.Apply(new GameObject("Rocket"), Vector2.Zero, 10, 3, 10);

        Assert.Empty(recorder.Blows);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void OneFailingTargetDoesNotSpareTheOthers()
    {
        using var s = new BulletScene(gravity: false);
        using var log = Log.Capture();
        BulletScene.Ball(new Vector2(1, 0), name: "Cursed").GameObject.AddComponent<ThrowingTarget>();
        var other = BulletScene.Ball(new Vector2(-1, 0)).GameObject.AddComponent<DamageRecorder>();
        s.Steps(1);

        ExplosionForce.Apply(new GameObject("Rocket"), Vector2.Zero, 10, 3, 10);

        Assert.Single(other.Blows);
        // The failure must be logged under the target's name, not swallowed or passed on to the
        // caller.
        Assert.Contains(log.At(LogLevel.Exception), e => e.Text.Contains("'Cursed'", StringComparison.Ordinal));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Throws on every blow, which forces Apply to contain a failure per target.
    /// </summary>
    private sealed class ThrowingTarget : Component, Game.Common.Damageable
    {
        public void TakeDamage(Vector2 force) => throw new InvalidOperationException("boom");
    }
}
