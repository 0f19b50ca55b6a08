/*
 * Checks the two limits that end a flight without a contact: ten seconds in the air and leaving
 * the level. Bullets come from BulletScene.Make and fly without gravity, so speed times time gives
 * their position. The border comes from a LevelBounds box, or from the main camera's view when
 * there is none, and it is open at the top.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class FlightLimitTests
{
    [Theory]
    [InlineData(typeof(BazookaNormalBullet))]
    [InlineData(typeof(ShotGunBullet))]
    public void BulletThatTouchesNothingForTenSecondsExplodesWhereItIs(Type kind)
    {
        using var s = new BulletScene(gravity: false);
        var bullet = BulletScene.Make(kind, Vector2.Zero);
        s.Steps(1);

        bullet.Fire(new Vector2(1, 0), 0.5f);
        // 495 steps and then 10 more bracket the ten-second limit at 9.9 and 10.1 s.
        s.Seconds(9.9f);
        Assert.True(bullet.firing);
        s.Seconds(0.2f);

        Assert.False(bullet.firing);
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(1, s.BulletHits);
    }

    [Fact]
    public void RocketLeavingTheLevelExplodesAtTheBorderButNotWhenItClimbsAboveIt()
    {
        using var s = new BulletScene(gravity: false);
        var bounds = new GameObject("Level").AddComponent<LevelBounds>();
        bounds.Min = new Vector2(-5, -5);
        bounds.Max = new Vector2(5, 5);
        var sideways = BulletScene.Make<BazookaNormalBullet>(Vector2.Zero);
        var upwards = BulletScene.Make<BazookaNormalBullet>(new Vector2(2, 0));
        s.Steps(1);

        sideways.Fire(new Vector2(1, 0), 10);
        upwards.Fire(new Vector2(0, 1), 10);
        Assert.True(s.Host.StepUntil(() => sideways.IsDestroyed, 100, Time.FixedDeltaTimeDefault));

        // At speed 10 a step covers 0.2, so the rocket can overshoot the border slightly before it
        // is noticed.
        Assert.InRange(sideways.Transform.Position2D.X, 5f, 5.5f);
        Assert.Equal(1, s.BulletHits);
        Assert.True(upwards.firing);
        Assert.True(upwards.Transform.Position2D.Y > 5);
    }

    [Fact]
    public void WithoutABoxTheCameraViewStandsIn()
    {
        using var s = new BulletScene(gravity: false);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        s.Steps(1);
        // 60 degrees: 11.5 m high, plus the 3 m margin below.
        Assert.False(LevelBounds.IsOutside(new Vector2(0, -8)));
        // Half the view is 10 × tan 30° ≈ 5.77; with the margin the lower border is near -8.77,
        // between the two samples.
        Assert.True(LevelBounds.IsOutside(new Vector2(0, -9)));
        Assert.False(LevelBounds.IsOutside(new Vector2(0, 100)));
    }
}
