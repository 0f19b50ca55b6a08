/*
 * Interpolates linearly between neighbouring keys, holding the end values outside 0..1.
 */
namespace Engine;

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
        // The cap keeps i + 1 valid at the end: three keys at t = 1 give i = 1, fraction 1.
        int i = Math.Min((int)t, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (t - i);
    }
}
