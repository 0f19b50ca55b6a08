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

/// <summary>A colour over normalised time 0..1 through evenly spaced keys (one key is a constant).</summary>
public sealed class ColorGradient
{
    private readonly Color[] keys;

    public ColorGradient(params Color[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a gradient needs at least one colour", nameof(keys));
        this.keys = keys;
    }

    public Color Evaluate(float t)
    {
        if (keys.Length == 1) return keys[0];
        t = Math.Clamp(t, 0, 1) * (keys.Length - 1);
        int i = Math.Min((int)t, keys.Length - 2);
        return Color.LerpUnclamped(keys[i], keys[i + 1], t - i);
    }
}

/// <summary>A number over normalised time 0..1 through evenly spaced keys.</summary>
public sealed class FloatCurve
{
    private readonly float[] keys;

    public FloatCurve(params float[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a curve needs at least one value", nameof(keys));
        this.keys = keys;
    }

    public float Evaluate(float t)
    {
        if (keys.Length == 1) return keys[0];
        t = Math.Clamp(t, 0, 1) * (keys.Length - 1);
        int i = Math.Min((int)t, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (t - i);
    }
}
