/*
 * Checks when a trampoline throws a body back and how fast. A ball is given a downward velocity
 * without gravity, so its speed at contact is known, and the outcome is read from its velocity and
 * from the line logged for the contact. The three cases are a normal throw, a contact too slow to
 * throw, and a pad that its own ray cannot find.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class TrampolineTests
{
    // A ball dropped straight onto a flat pad: the reflection of (contact − centre) points straight up.
    [Theory]
    [InlineData(10f, 8f)]   // fast: incoming speed × 0.8
    [InlineData(1f, 1.6f)]  // slow: raised to minInForce 2 before × 0.8
    public void BodyIsThrownBackAtItsIncomingSpeedTimesBounce(float inSpeed, float outSpeed)
    {
        using var s = new BulletScene(gravity: false);
        using var log = Log.Capture();
        PropTemplates.Trampoline().Instantiate(new Vector3(0, 0, 0));
        var ball = BulletScene.Ball(new Vector2(0.3f, 1f));
        s.Steps(1);

        ball.Velocity = new Vector2(0, -inSpeed);
        Assert.True(s.Host.StepUntil(() => ball.Velocity.Y > 0, 200, Time.FixedDeltaTimeDefault));

        // The ball lands 0.3 off the pad's middle and must still leave without sideways speed.
        Assert.Equal(0, ball.Velocity.X, 2);
        // The larger of incoming speed and 2 is multiplied by 0.8: 10 gives 8, while 1 is raised
        // to 2 and gives 1.6.
        Assert.Equal(outSpeed, ball.Velocity.Y, 1);
        var line = Assert.Single(log.Texts, t => t.StartsWith("Inforce: ", StringComparison.Ordinal));
        // The logged figure is the speed before it is raised, so the slow row expects about 1 and
        // not 2.
        Assert.InRange(float.Parse(line["Inforce: ".Length..], System.Globalization.CultureInfo.InvariantCulture), inSpeed - 0.2f, inSpeed + 0.2f);
    }

    [Fact]
    public void ContactSlowerThanHalfAUnitIsLeftToThePhysics()
    {
        using var s = new BulletScene(gravity: false);
        using var log = Log.Capture();
        PropTemplates.Trampoline().Instantiate(new Vector3(0, 0, 0));
        var ball = BulletScene.Ball(new Vector2(0, 0.5f));
        s.Steps(1);

        ball.Velocity = new Vector2(0, -0.3f);
        s.Seconds(1.5f);

        // The contact is still measured and logged once; the slow speed stops only the throw.
        Assert.Single(log.Texts, t => t.StartsWith("Inforce: ", StringComparison.Ordinal));
        Assert.True(ball.Velocity.Length() < 0.5f, $"velocity {ball.Velocity}");
    }

    [Fact]
    public void TrampolineWhoseRayMissesItsOwnTransformLogsAndLeavesTheBodyAlone()
    {
        using var s = new BulletScene(gravity: false);
        using var log = Log.Capture();
        // A pad on the layer that queries skip: the ray can never find it.
        var pad = PropTemplates.Trampoline().Instantiate(new Vector3(0, 0, 0));
        pad.Layer = Layers.IgnoreRaycast;
        var ball = BulletScene.Ball(new Vector2(0, 1f));
        s.Steps(1);

        ball.Velocity = new Vector2(0, -6);
        s.Seconds(0.5f);

        Assert.Contains("Khong raycast thay chinh no", log.At(LogLevel.Error).Select(e => e.Text));
        // Without the speed line, the failed ray must have ended the handling before the throw.
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("Inforce: ", StringComparison.Ordinal));
        // A throw at speed 6 would give about 4.8 upwards, so a limit of 1 tells it from an
        // ordinary physics response.
        Assert.True(ball.Velocity.Y < 1f, $"not thrown back: {ball.Velocity}");
    }
}
