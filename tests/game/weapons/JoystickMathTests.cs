using System.Numerics;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class JoystickMathTests
{
    [Theory]
    // finger (x, y), axes -> knob (x, y)
    [InlineData(250f, 0f, AxisToUse.Both, 100f, 0f)]          // 250 units out: knob at the rim
    [InlineData(150f, 200f, AxisToUse.Both, 60f, 80f)]
    [InlineData(30f, -40f, AxisToUse.Both, 30f, -40f)]        // inside the rim: unchanged
    [InlineData(150f, 70f, AxisToUse.OnlyHorizontal, 100f, 0f)]
    [InlineData(-30f, 70f, AxisToUse.OnlyHorizontal, -30f, 0f)]
    [InlineData(150f, -170f, AxisToUse.OnlyVertical, 0f, -100f)]
    public void The_knob_stays_within_its_travel(float x, float y, AxisToUse axes, float kx, float ky)
    {
        var knob = JoystickMath.ClampLocalPoint(new Vector2(x, y), 100f, axes);
        Assert.Equal(kx, knob.X, 4);
        Assert.Equal(ky, knob.Y, 4);
    }

    [Fact]
    public void A_finger_far_out_gives_an_axis_of_length_one()
    {
        var knob = JoystickMath.ClampLocalPoint(new Vector2(0, 250), 100f, AxisToUse.Both);
        Assert.Equal(1f, JoystickMath.Axis(knob, 100f).Length(), 5);
        Assert.Equal(Vector2.Zero, JoystickMath.Axis(knob, 0f));
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 0f, 0f, 0f)]        // base within travel of the finger: target is the base itself
    [InlineData(0f, 0f, 300f, 0f, 200f, 0f)]     // finger ran off: target is one travel behind the finger
    [InlineData(0f, 0f, 0f, -260f, 0f, -160f)]
    public void A_floating_base_aims_to_stay_within_one_travel_of_the_finger(float bx, float by, float fx, float fy, float tx, float ty)
    {
        var target = JoystickMath.FollowTarget(new Vector2(bx, by), new Vector2(fx, fy), 100f);
        Assert.Equal(tx, target.X, 4);
        Assert.Equal(ty, target.Y, 4);
    }

    [Theory]
    [InlineData(1f / 60f, 5f, 25f)]     // a twelfth of the gap a frame at 60 fps
    [InlineData(0.5f, 5f, 300f)]       // factor clamps to 1: arrives at once
    public void The_base_glides_by_frame_time_times_speed(float dt, float speed, float expectedX)
    {
        var p = JoystickMath.Glide(Vector2.Zero, new Vector2(300, 0), dt, speed);
        Assert.Equal(expectedX, p.X, 3);
    }
}
