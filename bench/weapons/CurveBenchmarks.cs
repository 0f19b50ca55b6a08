/*
 * Times arc-length queries on fixed quadratic and cubic curves, then a dash layout turned into a
 * ribbon mesh. Run passes each workload as a delegate to Measure, which warms it up, times it and
 * prints microseconds and bytes per call.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Weapons;

namespace Bench.Weapons;

/// <summary>Arc-length lookups of the curve kit: one parameter-at-length search and one full dash layout.</summary>
public sealed class CurveBenchmarks : IBenchmark
{
    public string Name => "weapons.curves";

    public void Run(string[] args)
    {
        var q = new Bezier2(new(0, 0), new(6, 9), new(12, -3));
        var c = new Bezier3(new(0, 0), new(1, 5), new(6, 5), new(8, 0));
        float total = q.GetQuadraticArcLength(0f, 1f);
        float sink = 0f;

        // The modulo varies the input without random numbers: the end parameter cycles through 0
        // to 0.99, so i = 250 measures up to 0.5.
        Measure("quadratic arc length (24 nodes)", 200_000, i => sink += q.GetQuadraticArcLength(0f, (i % 100) / 100f));
        Measure("quadratic parameter at length", 50_000, i => sink += q.GetQuadraticArcParameterAtLength(total * (i % 97) / 97f));
        Measure("cubic parameter at length", 50_000, i => sink += c.GetCubicArcParameterAtLength(10f * (i % 97) / 97f));

        // Created once outside the delegate, so the lists themselves are not charged to each call.
        var points = new List<Vector2>(256);
        var normals = new List<Vector2>(256);
        var vertices = new List<Vector3>(1024);
        var triangles = new List<int>(4096);
        var arc = new QuadraticArc(q);
        Measure($"dash layout + ribbon, {total:F1} m, dash 0.5/0.5, 1 inner point", 5_000, _ =>
        {
            DashedCurveGeometry.DashPoints(arc, 0.5f, 0.5f, 1, points, normals, gapAfterLastDash: false);
            DashedCurveGeometry.RibbonMesh(points, normals, 3, 0.2f, vertices, triangles);
        });
        // Reading sink here keeps the summed results observable, so the JIT cannot discard them as
        // unused.
        if (sink == 42f) Console.WriteLine();
    }

    internal static void Measure(string what, int iterations, Action<int> body)
    {
        // Up to 1000 unmeasured calls first, so initial JIT work and first-use growth stay mostly
        // out of the figures.
        for (int i = 0; i < Math.Min(iterations, 1000); i++) body(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body(i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        Console.WriteLine($"{what}: {us:F3} us/op, {allocated / (double)iterations:F1} B/op allocated");
    }
}
