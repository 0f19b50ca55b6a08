namespace Engine;

/// <summary>Allowed range of a hinge's angle, in degrees.</summary>
public struct JointAngleLimits2D
{
    public JointAngleLimits2D(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }
    public float Max { get; set; }

    public override string ToString() => $"[{Min}°, {Max}°]";
}
