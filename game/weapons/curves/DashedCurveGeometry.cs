using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// The dash layout and ribbon mesh of a dashed curve, kept apart from the component so the
/// geometry can be built and measured without a scene. Output buffers are reused.
/// </summary>
public static class DashedCurveGeometry
{
    /// <summary>
    /// Ceiling on dashes per curve. A dash far shorter than the curve (or one that rounds away
    /// against a long curve's length) would otherwise spin or fill memory; a preview shows a few dozen.
    /// </summary>
    public const int MaxDashes = 2048;

    /// <summary>Relative rounding of a measured arc length; a dash would have to start closer than this to the end to be dropped.</summary>
    public const float LengthTolerance = 1e-5f;

    /// <summary>
    /// Points and normals of the dashes along a curve: each dash is its start, <paramref name="subdivisions"/>
    /// inner points and its end. A curve of no length, or a dash length that is not positive,
    /// gives only the start point (nothing to draw) instead of looping for ever.
    /// </summary>
    /// <param name="gapAfterLastDash">
    /// The cubic curve steps over a gap after the dash that reaches the end, the quadratic one does not;
    /// both end once the next dash would start at or past the end.
    /// </param>
    public static void DashPoints<TCurve>(in TCurve curve, float stripLength, float emptyStripLength, int subdivisions,
        List<Vector2> points, List<Vector2> normals, bool gapAfterLastDash)
        where TCurve : struct, IArcCurve
    {
        points.Clear();
        normals.Clear();
        float a = curve.ArcLength();
        Add(curve, 0f, points, normals);
        if (!(a > 0f) || float.IsInfinity(a)) return;
        if (!(stripLength > 0f) || float.IsInfinity(stripLength)) return;
        float gap = emptyStripLength > 0f && !float.IsInfinity(emptyStripLength) ? emptyStripLength : 0f;
        int k = Math.Max(0, subdivisions);

        float sum = 0f;
        // The loop stops once no further dash start fits before the end. A start at the end (within the
        // quadrature's rounding of the length) would open an invisible dash, or one with no start point
        // that breaks the grouping of the mesh.
        float end = a - LengthTolerance * MathF.Max(1f, a);
        for (int dash = 0; sum < end && dash < MaxDashes; dash++)
        {
            float s = sum + stripLength;
            if (s <= sum) break; // the dash rounds away against the length already covered
            if (a > s)
            {
                for (int n = k; n >= 0; n--) AddAtLength(curve, s - stripLength * n / (k + 1), points, normals);
                sum = s + gap;
                if (sum < end) AddAtLength(curve, sum, points, normals);
            }
            else
            {
                for (int n = k; n >= 1; n--) AddAtLength(curve, s - stripLength * n / (k + 1), points, normals);
                Add(curve, 1f, points, normals);
                if (gapAfterLastDash)
                {
                    sum = s + gap;
                    if (sum < end) AddAtLength(curve, sum, points, normals);
                }
                else sum = s;
            }
        }
    }

    /// <summary>
    /// A ribbon of three vertices a point (left edge, centre, right edge) and four triangles joining
    /// each point to the one before it within its dash; no triangles cross from one dash to the next.
    /// </summary>
    public static void RibbonMesh(IReadOnlyList<Vector2> points, IReadOnlyList<Vector2> normals, int pointPerStrip, float width,
        List<Vector3> vertices, List<int> triangles)
    {
        if (pointPerStrip < 1) throw new ArgumentOutOfRangeException(nameof(pointPerStrip), pointPerStrip, "DashedCurve: a dash needs at least one point");
        if (normals.Count != points.Count) throw new ArgumentException($"DashedCurve: {points.Count} points but {normals.Count} normals", nameof(normals));
        vertices.Clear();
        triangles.Clear();
        float half = width * 0.5f;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 p = points[i], n = normals[i] * half;
            vertices.Add(new Vector3(p - n, 0f));
            vertices.Add(new Vector3(p, 0f));
            vertices.Add(new Vector3(p + n, 0f));
            if (i % pointPerStrip == 0) continue;
            int v = 3 * i;
            triangles.Add(v); triangles.Add(v - 3); triangles.Add(v + 1);
            triangles.Add(v - 3); triangles.Add(v - 2); triangles.Add(v + 1);
            triangles.Add(v + 1); triangles.Add(v - 2); triangles.Add(v + 2);
            triangles.Add(v - 2); triangles.Add(v - 1); triangles.Add(v + 2);
        }
    }

    private static void AddAtLength<TCurve>(in TCurve curve, float length, List<Vector2> points, List<Vector2> normals)
        where TCurve : struct, IArcCurve => Add(curve, curve.ParameterAtLength(length), points, normals);

    private static void Add<TCurve>(in TCurve curve, float t, List<Vector2> points, List<Vector2> normals)
        where TCurve : struct, IArcCurve
    {
        points.Add(curve.Point(t));
        normals.Add(curve.Normal(t));
    }
}

/// <summary>A curve measured by arc length, so the dash layout serves both Bezier kinds without boxing.</summary>
public interface IArcCurve
{
    Vector2 Point(float t);
    Vector2 Normal(float t);
    float ArcLength();
    float ParameterAtLength(float length);
}

public readonly struct QuadraticArc(Bezier2 c) : IArcCurve
{
    public Vector2 Point(float t) => c.GetQuadraticPoint(t);
    public Vector2 Normal(float t) => c.GetQuadraticFirstDerivativeNormal(t);
    public float ArcLength() => c.GetQuadraticArcLength(0f, 1f);
    public float ParameterAtLength(float length) => c.GetQuadraticArcParameterAtLength(length);
}

public readonly struct CubicArc(Bezier3 c) : IArcCurve
{
    public Vector2 Point(float t) => c.GetCubicPoint(t);
    public Vector2 Normal(float t) => c.GetCubicFirstDerivativeNormal(t);
    public float ArcLength() => c.GetCubicArcLength(0f, 1f);
    public float ParameterAtLength(float length) => c.GetCubicArcParameterAtLength(length);
}
