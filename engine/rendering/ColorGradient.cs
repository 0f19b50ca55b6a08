namespace Engine;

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
