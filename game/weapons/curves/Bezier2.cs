using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// Quadratic Bezier curve with arc-length parametrisation. Every evaluation clamps its parameter
/// to [0, 1], so integrating or searching past the ends extends the curve along its end tangent.
/// </summary>
public struct Bezier2 : IFloatFunction
{
    /// <summary>Gauss–Legendre order of the arc length; the speed of a quadratic is a square root of a quadratic, so 24 nodes are near exact.</summary>
    public const int ArcLengthOrder = 24;

    public Vector2 p0, p1, p2;

    public Bezier2(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.p2 = p2;
    }

    public readonly Vector2 GetQuadraticPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public readonly Vector2 GetQuadraticFirstDerivative(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
    }

    /// <summary>The derivative turned a quarter turn counter-clockwise, of unit length; zero where the curve stalls.</summary>
    public readonly Vector2 GetQuadraticFirstDerivativeNormal(float t) => CurveMath.LeftNormal(GetQuadraticFirstDerivative(t));

    /// <summary>Speed along the curve: the length of the derivative.</summary>
    public readonly float GetQuadraticGradient(float t) => GetQuadraticFirstDerivative(t).Length();

    public readonly float GetQuadraticArcLength(float t0, float t1) => CurveMath.ArcLength(this, ArcLengthOrder, t0, t1);

    public readonly float GetQuadraticArcLengthAtParam(float t) => GetQuadraticArcLength(0f, t);

    /// <summary>The parameter whose arc length from the start is <paramref name="length"/>; beyond the end it answers more than 1.</summary>
    public readonly float GetQuadraticArcParameterAtLength(float length) => CurveMath.ParameterAtLength(this, ArcLengthOrder, length);

    public override readonly string ToString() => $"Bezier2({p0}, {p1}, {p2})";

    /// <summary>The speed along the curve is what its arc length integrates.</summary>
    readonly float IFloatFunction.Evaluate(float t) => GetQuadraticGradient(t);
}
