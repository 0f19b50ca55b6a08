using System.Numerics;

namespace Game.Weapons;

/// <summary>The joystick's geometry, apart from the UI so it can be checked by itself.</summary>
public static class JoystickMath
{
    /// <summary>Keeps the knob within its travel: along one axis by clamping, or on a disc of radius <paramref name="moveRange"/>.</summary>
    public static Vector2 ClampLocalPoint(Vector2 p, float moveRange, AxisToUse axes) => axes switch
    {
        AxisToUse.OnlyHorizontal => new Vector2(Math.Clamp(p.X, -moveRange, moveRange), 0f),
        AxisToUse.OnlyVertical => new Vector2(0f, Math.Clamp(p.Y, -moveRange, moveRange)),
        _ => p.Length() > moveRange ? Vector2.Normalize(p) * moveRange : p,
    };

    /// <summary>Axis in −1..1 from the clamped knob position; a zero range gives no axis rather than infinity.</summary>
    public static Vector2 Axis(Vector2 localPoint, float moveRange) => moveRange > 0f ? localPoint / moveRange : Vector2.Zero;

    /// <summary>
    /// Where a floating joystick's base should go while dragging: the finger plus the base's current
    /// offset from it, the offset no longer than the knob's travel.
    /// </summary>
    public static Vector2 FollowTarget(Vector2 basePosition, Vector2 finger, float moveRange)
    {
        var offset = basePosition - finger;
        if (offset.Length() > moveRange) offset = Vector2.Normalize(offset) * moveRange;
        return finger + offset;
    }

    /// <summary>One frame of the base gliding towards its target: factor frame time × speed, clamped to [0, 1].</summary>
    public static Vector2 Glide(Vector2 current, Vector2 target, float deltaTime, float followSpeed) =>
        Vector2.Lerp(current, target, Math.Clamp(deltaTime * followSpeed, 0f, 1f));
}
