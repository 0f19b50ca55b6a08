/*
 * Checks how a held weapon is placed against the character's two grips. The first test covers
 * XLookRotation, the pure maths that turns a direction into a 2D frame. The others build a player
 * in a BattleFixture, step once, then aim and compare the weapon's transform with the grip points,
 * or release the grip and check that aiming no longer moves it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class WeaponHolderTests
{
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(-1f, 0.2f, true)]    // pointing left: mirrored, not upside down
    [InlineData(0.6f, -0.8f, false)]
    public void XLookRotation_points_the_x_axis_along_right_and_keeps_y_on_the_up_side(float x, float y, bool mirrored)
    {
        var right = Vector3.Normalize(new Vector3(x, y, 0));
        // For (-1, 0.2) a plain quarter turn of x gives y = (-0.2, -1), which points down. The
        // frame has to take (0.2, 1) instead, and that flip is what IsMirrored reports.
        var frame = WeaponHolder.XLookRotation(right, Vector3.Zero);
        Assert.Equal(right.X, frame.X.X, 5);
        Assert.Equal(right.Y, frame.X.Y, 5);
        Assert.True(frame.Y.Y >= -1e-5f, "y keeps to the up side");
        Assert.Equal(0f, Vector2.Dot(frame.X, frame.Y), 5);
        Assert.Equal(mirrored, frame.IsMirrored);
    }

    [Theory]
    [InlineData(-0.5f)]   // level, facing right
    [InlineData(-0.2f)]   // up and right
    [InlineData(0.35f)]   // up and left (character mirrored)
    [InlineData(0.9f)]    // nearly straight down, facing left
    public void The_weapon_sits_between_the_grips_and_points_from_the_right_grip_to_the_left(float aimDelta)
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        f.Step();
        player.Aim(aimDelta);
        var holder = player.weaponManager!.weaponHolder!;
        // No step runs between Aim and this read, so the weapon's pose must already be current
        // when Aim returns.
        Assert.True(holder.TryGetGrip(out var l, out var r));
        var weapon = player.weaponManager.CurrentWeapon!.Transform;
        var mid = (l + r) / 2;
        Assert.True(Vector2.Distance(mid, weapon.Position2D) < 1e-4f);
        Assert.Equal(0f, weapon.Position.Z);
        var dir = Vector2.Normalize(l - r);
        Assert.True(Vector2.Distance(dir, weapon.Right) < 1e-4f, $"weapon x {weapon.Right} vs grip {dir}");
        // The barrel points where the aim says: angle from up = aimDelta * 180 degrees, counter-clockwise.
        float angle = aimDelta * MathF.PI;
        // An aim of -0.5 gives -90 degrees and (1, 0), level to the right.
        var expected = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        Assert.True(Vector2.Distance(expected, player.weaponManager.CurrentWeapon.getBarel()!.Right) < 1e-3f);
        // The sight stays on top: the gun is never drawn upside down.
        Assert.True(weapon.Up.Y > -1e-3f);
    }

    [Fact]
    public void Releasing_the_grip_leaves_the_weapon_alone()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 2f));
        f.Step();
        var holder = player.weaponManager!.weaponHolder!;
        var weapon = player.weaponManager.CurrentWeapon!.Transform;
        holder.ReleaseWeapon();
        // A holder that still placed the weapon would pull it back from here on the next aim or
        // step.
        weapon.Position2D = new Vector2(9, 9);
        player.Aim(-0.1f);
        f.Step();
        Assert.Equal(new Vector2(9, 9), weapon.Position2D);
    }
}
