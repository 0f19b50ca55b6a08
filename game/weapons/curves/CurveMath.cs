using System.Numerics;

namespace Game.Weapons;

/// <summary>Helpers shared by the Bezier curves.</summary>
internal static class CurveMath
{
    /// <summary>Refinement steps of the arc-length search; each costs one arc length.</summary>
    public const int ParameterSearchSteps = 30;

    public static Vector2 LeftNormal(Vector2 d)
    {
        var n = new Vector2(-d.Y, d.X);
        float len = n.Length();
        return len > 0f ? n / len : Vector2.Zero;
    }

    /// <summary>Arc length between two parameters: the integral of the curve's speed (its <see cref="IFloatFunction"/>).</summary>
    public static float ArcLength<TCurve>(TCurve curve, int order, float t0, float t1) where TCurve : struct, IFloatFunction =>
        LegendreGaussIntegral.Integrate(t0, t1, order, ref curve);

    /// <summary>
    /// Safeguarded Newton search for the parameter at an arc length: a Newton step on
    /// F(t) = arc(0, t) − length, falling back to bisection whenever the step would leave the
    /// bracket. A curve of zero (or unmeasurable) length answers 0 instead of dividing by zero.
    /// </summary>
    public static float ParameterAtLength<TSpeed>(TSpeed speed, int order, float length)
        where TSpeed : struct, IFloatFunction
    {
        float total = LegendreGaussIntegral.Integrate(0f, 1f, order, ref speed);
        if (!(total > 0f) || float.IsInfinity(total)) return 0f;
        float t = length / total;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < ParameterSearchSteps; i++)
        {
            float f = LegendreGaussIntegral.Integrate(0f, t, order, ref speed) - length;
            if (MathF.Abs(f) < float.Epsilon) return t;
            float next = t - f / speed.Evaluate(t);
            if (f > 0f)
            {
                if (next <= lo) next = (lo + t) * 0.5f;
                hi = t;
            }
            else
            {
                if (next >= hi) next = (hi + t) * 0.5f;
                lo = t;
            }
            t = next;
        }
        return t;
    }
}
