using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of a cut before the first explosion needs it. The first hole of a run otherwise
/// waits on the compiler for all of it, the clipping library's paths included: tens of milliseconds in
/// the middle of a frame, the one frame that matters. Started once per process when the first
/// destructible shape wakes; it runs on a pool thread and works on plain polygons only (no scene
/// objects, no physics world, no log), so it shares nothing with the main thread but the compiler.
/// </summary>
internal static class CutWarmUp
{
    private static int started;

    /// <summary>Starts the warm-up on a pool thread, the first time only.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);
    }

    /// <summary>Runs the warm-up on this thread; false if any part of it failed.</summary>
    public static bool Run()
    {
        try
        {
            // The methods compiled optimized at once: preparing one compiles its final code.
            foreach (var type in new[] { typeof(PolygonSlicer), typeof(PieceReuse), typeof(RegionContact), typeof(ShapeBuilder), typeof(ClipperPaths), typeof(Polygon2D), typeof(DestructibleCollider2D), typeof(PolygonDecomposition), typeof(ConvexPolygon) })
                foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if ((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.ContainsGenericParameters)
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);

            // A cut through everything a hole does to a shape, in both flavours: the rest gets compiled on the way.
            var top = new List<Vector2> { new(-4, -2), new(4, -2) };
            for (int i = 0; i <= 40; i++) top.Add(new Vector2(4 - 0.2f * i, 0.3f * MathF.Sin(i * 0.7f)));
            var crumbs = new CrumbRules();
            var shape = ShapeBuilder.Build(new[] { new Polygon2D(top.ToArray()) }, crumbs, out _);
            foreach (bool extended in new[] { true, false })
            {
                var centre = new Vector2(extended ? -1.5f : 1.5f, 0.2f);
                var hole = CirclePolygon.Create(centre, 1.6f, 30);
                var rim = CirclePolygon.Create(centre, 2.1f, 30);
                var polygons = new List<Polygon2D>();
                foreach (var island in shape) polygons.Add(island.Polygon);
                var pieces = extended ? PolygonSlicer.ExtendedSlice(polygons, hole) : PolygonSlicer.PolygonSlice(polygons, hole);
                pieces.RemoveAll(p => PolygonSlicer.IsWhollyInside(p, rim));
                shape = ShapeBuilder.Build(pieces, crumbs, shape, out _);
                ShapeBuilder.Mesh(shape, 1f);
            }
            return shape.Count > 0;
        }
        catch (Exception)
        {
            // A warm-up that fails only costs the time it would have saved.
            return false;
        }
    }
}
