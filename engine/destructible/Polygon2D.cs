using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A filled polygon: an outline and the holes cut into it, as point arrays. Winding is free on input;
/// polygons produced by the slicer and the shape builder have counter-clockwise outlines and clockwise holes.
/// </summary>
public sealed class Polygon2D
{
    public Polygon2D(Vector2[] outer, IEnumerable<Vector2[]>? holes = null)
    {
        Outer = outer ?? throw new ArgumentNullException(nameof(outer));
        Holes = holes == null ? new List<Vector2[]>() : new List<Vector2[]>(holes);
    }

    public Vector2[] Outer { get; }
    public List<Vector2[]> Holes { get; }

    /// <summary>Area of the outline less its holes (m², never negative).</summary>
    public float Area
    {
        get
        {
            float a = MathF.Abs(SignedArea(Outer));
            foreach (var h in Holes) a -= MathF.Abs(SignedArea(h));
            return MathF.Max(0, a);
        }
    }

    /// <summary>Length of the outline and of every hole's edge.</summary>
    public float Perimeter
    {
        get
        {
            float p = PathLength(Outer);
            foreach (var h in Holes) p += PathLength(h);
            return p;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Polygon2D Transformed(in Matrix3x2 m)
    {
        var outer = new Vector2[Outer.Length];
        for (int i = 0; i < outer.Length; i++) outer[i] = Vector2.Transform(Outer[i], m);
        var holes = new List<Vector2[]>(Holes.Count);
        foreach (var h in Holes)
        {
            var t = new Vector2[h.Length];
            for (int i = 0; i < t.Length; i++) t[i] = Vector2.Transform(h[i], m);
            holes.Add(t);
        }
        return new Polygon2D(outer, holes);
    }

    /// <summary>Inside the outline and outside every hole.</summary>
    public bool Contains(Vector2 p)
    {
        if (!PointInPath(Outer, p)) return false;
        foreach (var h in Holes) if (PointInPath(h, p)) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SignedArea(IReadOnlyList<Vector2> path)
    {
        float a = 0;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++) a += path[j].X * path[i].Y - path[i].X * path[j].Y;
        return a * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PathLength(IReadOnlyList<Vector2> path)
    {
        float p = 0;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++) p += Vector2.Distance(path[i], path[j]);
        return p;
    }

    /// <summary>Even-odd point test against one closed path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool PointInPath(IReadOnlyList<Vector2> path, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
        {
            var a = path[i];
            var b = path[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public override string ToString() => $"polygon of {Outer.Length} points, {Holes.Count} hole(s), area {Area:F3}";
}
