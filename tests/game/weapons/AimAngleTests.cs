using System.Numerics;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class AimAngleTests
{
    [Theory]
    // joystick axis -> aim delta (the aim points away from the drag)
    [InlineData(0f, -1f, 0f)]        // drag down: aim straight up
    [InlineData(0f, 1f, 1f)]         // drag up: aim straight down, exactly +180 degrees
    [InlineData(-1f, 0f, -0.5f)]     // drag left: aim right
    [InlineData(1f, 0f, 0.5f)]       // drag right: aim left
    [InlineData(-0.5f, -0.5f, -0.25f)]
    [InlineData(0.5f, -0.5f, 0.25f)]
    [InlineData(0.6f, 0.8f, 0.7951672f)]
    [InlineData(-0.6f, 0.8f, -0.7951672f)]
    [InlineData(0f, 0.3f, 1f)]       // length does not matter, only direction
    public void Aim_delta_is_the_signed_angle_from_up_to_the_opposite_of_the_drag(float x, float y, float expected)
    {
        Assert.Equal(expected, AimAngle.DeltaFromAxis(new Vector2(x, y)), 5);
    }

    [Fact]
    public void Straight_down_is_exactly_plus_one_and_straight_up_exactly_zero()
    {
        Assert.Equal(1f, AimAngle.DeltaFromAxis(new Vector2(0, 1)));
        Assert.Equal(0f, AimAngle.DeltaFromAxis(new Vector2(0, -1)));
        Assert.Equal(-0.5f, AimAngle.DeltaFromAxis(new Vector2(-1, 0)));
    }

    [Fact]
    public void A_zero_axis_gives_zero()
    {
        Assert.Equal(0f, AimAngle.DeltaFromAxis(Vector2.Zero));
    }
}
