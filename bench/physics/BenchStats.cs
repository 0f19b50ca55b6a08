/*
 * Collects durations in milliseconds, which callers convert from Stopwatch ticks with Ms; each
 * ordered figure sorts a copy, so the samples stay in arrival order.
 */
using System.Diagnostics;

namespace Bench.Physics;

/// <summary>Timing samples in milliseconds with the figures the physics benchmarks print.</summary>
internal sealed class BenchStats
{
    private readonly List<double> samples = new();

    public void Add(double ms) => samples.Add(ms);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public string Summary()
    {
        var s = samples.OrderBy(x => x).ToArray();
        // Rounds the rank down: of 1200 samples p95 is s[1139]. There must be at least one sample.
        double P(double q) => s[Math.Clamp((int)(q * (s.Length - 1)), 0, s.Length - 1)];
        return $"median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, max {s[^1]:F3} ms, mean {s.Average():F3} ms over {s.Length}";
    }

    public double Median => samples.OrderBy(x => x).ElementAt(samples.Count / 2);
    public double Mean => samples.Average();
}
