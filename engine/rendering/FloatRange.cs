namespace Engine;

/// <summary>A value drawn uniformly between Min and Max each time it is used (Min = Max for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant) { }
    public static implicit operator FloatRange(float constant) => new(constant);
    public float Sample(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour drawn between two colours each time it is used.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color constant) : this(constant, constant) { }
    public static implicit operator ColorRange(Color constant) => new(constant);
    public Color Sample(RandomSource random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}
