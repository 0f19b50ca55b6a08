using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Draws the analytic throw parabola for an angle and speed, filled to a share of its range.</summary>
public sealed class PredictedProjectile : Component
{
    public float m_startAngel;
    public float m_startVelocity;
    public int m_positionCount = 1;
    public float drawLineFill = 1f;
    public LineRenderer? m_lineRenderer;

    private readonly List<Vector3> points = new();
    private readonly Action<float, float> logPoint = static (x, y) =>
    {
        Log.Info("x predict " + x.ToString(CultureInfo.InvariantCulture));
        Log.Info("y predict " + y.ToString(CultureInfo.InvariantCulture));
    };

    /// <summary>ceiling(drawLineFill × m_positionCount).</summary>
    public int CalculatePositionCount() => ParabolaLine.CountFor(drawLineFill, m_positionCount);

    /// <summary>The count + 1 points of the parabola in the line's space.</summary>
    public IReadOnlyList<Vector3> CalculatePosArray()
    {
        ParabolaLine.Calculate(m_startAngel, m_startVelocity, m_positionCount, drawLineFill, Physics2D.Gravity.Y, points, logPoint);
        return points;
    }

    /// <summary>The line shows the first count points, as a line given more points than its count does.</summary>
    public void RenderLine()
    {
        if (m_lineRenderer == null) return;
        int count = CalculatePositionCount();
        var pts = CalculatePosArray();
        m_lineRenderer.PositionCount = Math.Min(count, pts.Count);
        for (int i = 0; i < m_lineRenderer.PositionCount; i++) m_lineRenderer.SetPosition(i, pts[i]);
    }

    protected override void Update() => RenderLine();
}
