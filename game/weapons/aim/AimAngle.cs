using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// The aim rule: the shot points away from the drag, as when pulling back a slingshot. The aim
/// delta is the signed angle from straight up to that direction, counter-clockwise positive,
/// divided by 180: 0 up, −0.5 right, +0.5 left, ±1 down.
/// </summary>
public static class AimAngle
{
    /// <summary>Aim delta in −1..1 for a joystick axis. Straight down counts as +1 (a zero cross product is positive).</summary>
    public static float DeltaFromAxis(Vector2 axis) => SignedAngle(Vector2.UnitY, -axis) / 180f;

    /// <summary>
    /// Degrees from <paramref name="from"/> to <paramref name="to"/> in −180..180, counter-clockwise positive.
    /// The sign is taken from the cross product with zero counting as positive, so exactly opposite vectors give +180.
    /// A zero vector gives 0.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // Double precision keeps the quarter and half turns exact (90, 180), which the facing rule depends on.
        double denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15) return 0f;
        double cos = Math.Clamp(((double)from.X * to.X + (double)from.Y * to.Y) / denominator, -1.0, 1.0);
        float unsigned = (float)(Math.Acos(cos) * (180.0 / Math.PI));
        double cross = (double)from.X * to.Y - (double)from.Y * to.X;
        return cross < 0.0 ? -unsigned : unsigned;
    }
}
