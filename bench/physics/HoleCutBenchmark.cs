using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench.Physics;

/// <summary>
/// One explosion's hole (30-gon, 2.3 m) cut into a 300-vertex ground shape and the shape rebuilt:
/// colliders and mesh; then the fixed step that follows. The world steps between cuts as in a game:
/// the broad phase's queue of moved proxies is only emptied by a step, and a world that never steps
/// makes every fixture removal slower than the one before.
/// </summary>
public sealed class HoleCutBenchmark : IBenchmark
{
    public string Name => "physics.cut";

    public void Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-physics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1);
            var original = new[] { new Polygon2D(HillOutline(300)) };
            var ground = new GameObject("Ground").AddComponent<DestructibleShape>();
            ground.SetPolygons(original);
            CirclePolygon.DefaultVertexCount = 30;
            var rand = new Random(5);
            var cut = new BenchStats();
            var slice = new BenchStats();
            var step = new BenchStats();
            int triangles = 0, pieces = 0;
            const int warmUp = 150;
            for (int i = 0; i < warmUp + 350; i++)
            {
                ground.SetPolygons(original);
                host.Step();
                // A hole where bullets land: on the hilly top edge.
                float x = rand.NextSingle() * 16 - 8;
                var center = new Vector2(x, TopAt(x));
                long t0 = Stopwatch.GetTimestamp();
                var hole = CirclePolygon.Create(center, 2.3f);
                var rim = CirclePolygon.Create(center, 2.8f);
                var result = PolygonSlicer.ExtendedSlice(ground.GetWorldPolygons(), hole);
                result.RemoveAll(p => PolygonSlicer.IsWhollyInside(p, rim));
                long t1 = Stopwatch.GetTimestamp();
                ground.Rebuild(result);
                long t2 = Stopwatch.GetTimestamp();
                PhysicsWorld2D.Current.Step(Time.FixedDeltaTimeDefault);
                long t3 = Stopwatch.GetTimestamp();
                // Unmeasured first cuts: the runtime compiles code it sees called often enough optimized,
                // after a delay; until then the cut's path and the library code under it run slowly.
                if (i < warmUp) continue;
                slice.Add(BenchStats.Ms(t1 - t0));
                cut.Add(BenchStats.Ms(t2 - t0));
                step.Add(BenchStats.Ms(t3 - t2));
                triangles = ground.Mesh.TriangleCount;
                pieces = ground.Collider.PieceCount;
            }
            CirclePolygon.DefaultVertexCount = 25;
            Console.WriteLine($"shape of {original[0].Outer.Length} vertices, after a cut {triangles} triangles in {pieces} convex pieces");
            Console.WriteLine($"slice only:           {slice.Summary()}");
            Console.WriteLine($"slice + rebuild:      {cut.Summary()}   (target < 2 ms)");
            Console.WriteLine($"fixed step after it:  {step.Summary()}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static float TopAt(float x) => 2 + 0.4f * MathF.Sin(x * 1.3f) + 0.15f * MathF.Sin(x * 4.1f);

    /// <summary>A 20 m wide ground with a hilly top: 296 points along the top and 4 along the bottom.</summary>
    private static Vector2[] HillOutline(int vertices)
    {
        var pts = new List<Vector2> { new(-10, -3), new(10, -3) };
        int top = vertices - 2;
        for (int i = 0; i < top; i++)
        {
            float x = 10 - 20f * i / (top - 1);
            pts.Add(new Vector2(x, TopAt(x)));
        }
        return pts.ToArray();
    }
}
