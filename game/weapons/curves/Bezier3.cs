using System.Numerics;

namespace Game.Weapons;

/// <summary>Cubic Bezier curve with arc-length parametrisation; parameters are clamped to [0, 1] in every evaluation.</summary>
public struct Bezier3 : IFloatFunction
{
    /// <summary>Gauss–Legendre order of the arc length: cheaper than the quadratic's, exact enough for drawing dashes.</summary>
    public const int ArcLengthOrder = 6;

    public Vector2 p0, p1, p2, p3;

    public Bezier3(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
    }

    public readonly Vector2 GetCubicPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public readonly Vector2 GetCubicFirstDerivative(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    public readonly Vector2 GetCubicFirstDerivativeNormal(float t) => CurveMath.LeftNormal(GetCubicFirstDerivative(t));

    public readonly float GetCubicGradient(float t) => GetCubicFirstDerivative(t).Length();

    public readonly float GetCubicArcLength(float t0, float t1) => CurveMath.ArcLength(this, ArcLengthOrder, t0, t1);

    public readonly float GetCubicArcLengthAtParam(float t) => GetCubicArcLength(0f, t);

    public readonly float GetCubicArcParameterAtLength(float length) => CurveMath.ParameterAtLength(this, ArcLengthOrder, length);

    public override readonly string ToString() => $"Bezier3({p0}, {p1}, {p2}, {p3})";

    /// <summary>The speed along the curve is what its arc length integrates.</summary>
    readonly float IFloatFunction.Evaluate(float t) => GetCubicGradient(t);
}
