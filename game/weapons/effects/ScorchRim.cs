using System.Numerics;
using Clipper2Lib;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The burnt rims around the holes of one destructible shape: around each hole a dark band where the
/// material that is left lies within <see cref="Width"/> of the hole's edge. Each hole has its own band,
/// the shape's polygons clipped to the hole's scorch circle; a later cut redraws only the bands it
/// reaches, so a cut through an old rim takes that part of the rim with it. Bands are redrawn once at
/// the end of the frame, however many holes a chain of blasts cut.
/// </summary>
public sealed class ScorchRim : Component
{
    /// <summary>Metres of burnt band beyond a hole's edge (the inner, darker band is half as wide).</summary>
    public const float Width = 0.2f;
    public const int SortingOffset = 1;
    public const int CircleVertices = 32;
    /// <summary>
    /// Bands redrawn per frame across all shapes. A chain of blasts cuts many holes in one frame; the
    /// fireballs hide the holes' rims for far longer than the few frames the rest wait.
    /// </summary>
    public const int BandsPerFrame = 3;
    public static readonly Color OuterColor = new(0.1f, 0.06f, 0.03f, 0.35f);
    public static readonly Color InnerColor = new(0.08f, 0.04f, 0.02f, 0.5f);

    private sealed class RedrawBudget
    {
        public int Frame = -1, Left;
    }

    private sealed class Band
    {
        public Vector2 Centre;
        public float Radius;
        public ShapeRenderer Outer = null!, Inner = null!;
        public bool Dirty = true;
        public float Area;
    }

    private readonly List<Band> bands = new();
    private DestructibleShape? shape;
    private int islands;
    private int order;

    public int HoleCount => bands.Count;

    /// <summary>Area (m²) of all outer bands.</summary>
    public float Area
    {
        get
        {
            Refresh();
            float a = 0;
            foreach (var b in bands) a += b.Area;
            return a;
        }
    }

    /// <summary>Scorches the rim of a hole of <paramref name="holeRadius"/> at a world point in <paramref name="target"/> (after the cut).</summary>
    public static void Mark(DestructibleShape target, Vector2 worldCentre, float holeRadius)
    {
        var rim = target.GetComponent<ScorchRim>() ?? target.GameObject.AddComponent<ScorchRim>();
        rim.Add(target, target.Transform.InverseTransformPoint(worldCentre), holeRadius);
    }

    /// <summary>Whether some band still waits to be redrawn.</summary>
    public bool Pending => bands.Exists(b => b.Dirty);

    /// <summary>Brings every band up to date now, whatever the frame's budget.</summary>
    public void Refresh() => RedrawDirty(int.MaxValue);

    protected override void LateUpdate()
    {
        var budget = Runtime.Current.Service<RedrawBudget>();
        int frame = Time.FrameCount;
        if (budget.Frame != frame) { budget.Frame = frame; budget.Left = BandsPerFrame; }
        budget.Left -= RedrawDirty(budget.Left);
    }

    private int RedrawDirty(int max)
    {
        if (shape == null) return 0;
        PathsD? material = null;
        int done = 0;
        foreach (var b in bands)
        {
            if (!b.Dirty) continue;
            if (done == max) break;
            material ??= Material(shape);
            Redraw(b, material);
            done++;
        }
        return done;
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
            islands = shape.IslandCount;
            shape.Changed += OnShapeChanged;
            order = (GetComponent<ShapeRenderer>()?.SortingOrder ?? 0) + SortingOffset;
        }
        // The new hole bit into the bands whose scorch circle it reaches.
        foreach (var b in bands)
            if (Vector2.Distance(b.Centre, localCentre) < b.Radius + Width + holeRadius) b.Dirty = true;
        var band = new Band { Centre = localCentre, Radius = holeRadius };
        var go = new GameObject("Scorch", Transform);
        band.Outer = Renderer(go, OuterColor, order);
        band.Inner = Renderer(go, InnerColor, order + 1);
        bands.Add(band);
    }

    private static ShapeRenderer Renderer(GameObject go, Color color, int order)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private void OnShapeChanged(DestructibleShape s)
    {
        // A cut marks the bands it reaches itself; a change of the islands (a chunk split off, new polygons) may move any band.
        if (s.IslandCount == islands) return;
        islands = s.IslandCount;
        foreach (var b in bands) b.Dirty = true;
    }

    private static void Redraw(Band b, PathsD material)
    {
        b.Dirty = false;
        float reach = b.Radius + Width;
        var window = new RectD(b.Centre.X - reach, b.Centre.Y - reach, b.Centre.X + reach, b.Centre.Y + reach);
        var near = Clipper.RectClip(window, material, 4);
        var outer = Clip(near, b.Centre, reach);
        var inner = Clip(outer, b.Centre, b.Radius + Width * 0.5f);
        b.Area = (float)Math.Abs(Clipper.Area(outer));
        Fill(b.Outer, outer);
        Fill(b.Inner, inner);
    }

    /// <summary>
    /// A band is nearly always one or two simple outlines: ear clipping them is several times quicker than
    /// the general triangulation, which is kept for bands with holes in them.
    /// </summary>
    private static void Fill(ShapeRenderer r, PathsD band)
    {
        foreach (var path in band)
            if (!Clipper.IsPositive(path)) { r.SetPolygons(ToContours(band)); return; }
        if (band.Count == 0) { r.Clear(); return; }
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        foreach (var contour in ToContours(band))
        {
            var mesh = Triangulator.EarClip(contour);
            int start = vertices.Count;
            vertices.AddRange(mesh.Vertices);
            foreach (int i in mesh.Indices) indices.Add(start + i);
        }
        r.SetMesh(vertices.ToArray(), null, indices.ToArray());
    }

    private static PathsD Material(DestructibleShape shape)
    {
        var material = new PathsD();
        foreach (var p in shape.Polygons)
        {
            material.Add(ToPath(p.Outer));
            foreach (var h in p.Holes) material.Add(ToPath(h));
        }
        return material;
    }

    private static PathsD Clip(PathsD material, Vector2 centre, float radius)
    {
        if (material.Count == 0) return material;
        var circle = new PathsD { ToPath(CirclePolygon.Create(centre, 2 * radius, CircleVertices)) };
        return Clipper.Intersect(material, circle, FillRule.EvenOdd, 4);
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
