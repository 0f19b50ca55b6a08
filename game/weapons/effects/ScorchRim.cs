using System.Numerics;
using Clipper2Lib;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The burnt rim around the holes of one destructible shape: a dark band where the material that is
/// left lies within <see cref="Width"/> of a hole's edge. The band is always the shape's current
/// polygons clipped to the scorch circles, so a later cut through an old rim takes the rim with it.
/// </summary>
public sealed class ScorchRim : Component
{
    /// <summary>Metres of burnt band beyond a hole's edge (the inner, darker band is half as wide).</summary>
    public const float Width = 0.2f;
    public const int SortingOffset = 1;
    public static readonly Color OuterColor = new(0.1f, 0.06f, 0.03f, 0.35f);
    public static readonly Color InnerColor = new(0.08f, 0.04f, 0.02f, 0.5f);

    // Local-space centres and hole radii of every hole that scorched this shape.
    private readonly List<(Vector2 centre, float radius)> holes = new();
    private DestructibleShape? shape;
    private ShapeRenderer? outer, inner;

    public int HoleCount => holes.Count;
    /// <summary>Area (m²) of the outer band now drawn.</summary>
    public float Area { get; private set; }

    /// <summary>Scorches the rim of a hole of <paramref name="holeRadius"/> at a world point in <paramref name="target"/>.</summary>
    public static void Mark(DestructibleShape target, Vector2 worldCentre, float holeRadius)
    {
        var rim = target.GetComponent<ScorchRim>() ?? target.GameObject.AddComponent<ScorchRim>();
        rim.Add(target, target.Transform.InverseTransformPoint(worldCentre), holeRadius);
    }

    protected override void OnDestroy()
    {
        if (shape != null) shape.Changed -= OnShapeChanged;
    }

    private void Add(DestructibleShape target, Vector2 localCentre, float holeRadius)
    {
        if (shape == null)
        {
            shape = target;
            shape.Changed += OnShapeChanged;
            int order = (GetComponent<ShapeRenderer>()?.SortingOrder ?? 0) + SortingOffset;
            outer = Band("Scorch", OuterColor, order);
            inner = Band("Scorch Inner", InnerColor, order + 1);
        }
        holes.Add((localCentre, holeRadius));
        Redraw();
    }

    private ShapeRenderer Band(string name, Color color, int order)
    {
        var r = new GameObject(name, Transform).AddComponent<ShapeRenderer>();
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private void OnShapeChanged(DestructibleShape _) => Redraw();

    private void Redraw()
    {
        if (shape == null || outer == null || inner == null) return;
        var material = new PathsD();
        foreach (var p in shape.Polygons)
        {
            material.Add(ToPath(p.Outer));
            foreach (var h in p.Holes) material.Add(ToPath(h));
        }
        var outerBand = Clip(material, Width);
        var innerBand = Clip(material, Width * 0.5f);
        Area = (float)Math.Abs(Clipper.Area(outerBand));
        outer.SetPolygons(ToContours(outerBand));
        inner.SetPolygons(ToContours(innerBand));
    }

    private PathsD Clip(PathsD material, float width)
    {
        var circles = new PathsD();
        foreach (var (c, r) in holes) circles.Add(ToPath(CirclePolygon.Create(c, 2 * (r + width), 32)));
        return Clipper.Intersect(material, Clipper.Union(circles, FillRule.NonZero), FillRule.EvenOdd, 4);
    }

    private static PathD ToPath(Vector2[] points)
    {
        var path = new PathD(points.Length);
        foreach (var p in points) path.Add(new PointD(p.X, p.Y));
        return path;
    }

    private static IEnumerable<IReadOnlyList<Vector2>> ToContours(PathsD paths)
    {
        foreach (var path in paths)
        {
            var v = new Vector2[path.Count];
            for (int i = 0; i < v.Length; i++) v[i] = new Vector2((float)path[i].x, (float)path[i].y);
            yield return v;
        }
    }
}
