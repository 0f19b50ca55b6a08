using System.Numerics;

namespace Engine;

/// <summary>Seedable randomness for gameplay. Not for secrets: use a cryptographic generator for those.</summary>
public sealed class RandomSource
{
    private readonly object gate = new();
    private System.Random rng;

    internal RandomSource(int? seed) => rng = seed.HasValue ? new System.Random(seed.Value) : new System.Random();

    public void Seed(int seed) { lock (gate) rng = new System.Random(seed); }

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        lock (gate) return rng.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max] (both ends reachable up to rounding).</summary>
    public float Range(float min, float max)
    {
        lock (gate) return min + (float)rng.NextDouble() * (max - min);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value { get { lock (gate) return (float)rng.NextDouble(); } }

    /// <summary>A point uniformly distributed inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            lock (gate)
            {
                double r = Math.Sqrt(rng.NextDouble());
                double a = rng.NextDouble() * Math.PI * 2;
                return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
            }
        }
    }
}

/// <summary>Static shortcut to the current runtime's randomness.</summary>
public static class Rand
{
    private static RandomSource R => Runtime.Current.Random;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static void Seed(int seed) => R.Seed(seed);
}
