using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// The analytic throw parabola: points spaced evenly in x up to the range of a throw at a given
/// angle and speed on level ground.
/// </summary>
public static class ParabolaLine
{
    private const float DegToRad = 0.017453292f;

    /// <summary>ceiling(drawLineFill × positionCount), never below zero.</summary>
    public static int CountFor(float drawLineFill, int positionCount) =>
        positionCount < 1 ? 0 : Math.Max(0, (int)MathF.Ceiling(drawLineFill * positionCount));

    /// <summary>
    /// Fills <paramref name="into"/> with count + 1 points, i = 0…count:
    /// x = v² sin 2θ / (−g) × i / positionCount, y = x tan θ + x² g / (2 v² cos² θ).
    /// A throw that has no range (no downward gravity, no segments) gives no points; a point with
    /// x = 0 sits at the origin, so a zero speed cannot produce 0/0.
    /// </summary>
    public static int Calculate(float startAngleDegrees, float startVelocity, int positionCount, float drawLineFill, float gravityY,
        List<Vector3> into, Action<float, float>? onPoint = null)
    {
        into.Clear();
        int count = CountFor(drawLineFill, positionCount);
        if (count == 0 || !(gravityY < 0f)) return count;
        float theta = startAngleDegrees * DegToRad;
        float v2 = startVelocity * startVelocity;
        float range = v2 * MathF.Sin(2f * theta) / -gravityY;
        float cos = MathF.Cos(theta);
        float denominator = 2f * v2 * cos * cos;
        float tan = MathF.Tan(theta);
        for (int i = 0; i <= count; i++)
        {
            float x = range * i / positionCount;
            float y = x == 0f || denominator == 0f ? 0f : x * tan + x * x * gravityY / denominator;
            onPoint?.Invoke(x, y);
            into.Add(new Vector3(x, y, 0f));
        }
        return count;
    }
}
