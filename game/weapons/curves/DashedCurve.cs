using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Draws a dashed ribbon along a quadratic or cubic Bezier curve, rebuilt every frame from the
/// stored control points. The mesh buffers are reused from frame to frame.
/// </summary>
public sealed class DashedCurve : Component
{
    public Bezier2 quadraticBezier;
    public Bezier3 cubicBezier;
    public CurveType type = CurveType.Quadratic;
    public Vector3 start = new(-1f, 0f, 0f);
    public Vector3 handle1 = new(0f, 1f, 0f);
    public Vector3 handle2 = new(0f, 1f, 0f);
    public Vector3 end = new(1f, 0f, 0f);
    public float width = 1f;
    public int subdivisions;
    public float stripLenght = 0.5f;
    public float emptyStripLenght = 0.5f;
    /// <summary>Where the ribbon is drawn; found on this object at start.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>The ribbon of the last frame, in this object's space.</summary>
    public RibbonMesh mesh { get; } = new();

    private readonly List<Vector2> points = new();
    private readonly List<Vector2> normals = new();

    public void setQuadraticPoints(Vector2 start, Vector2 handle1, Vector2 end)
    {
        ClearMesh();
        this.start = new Vector3(start, 0f);
        this.handle1 = new Vector3(handle1, 0f);
        this.end = new Vector3(end, 0f);
    }

    public void setCubicPoints(Vector2 start, Vector2 handle1, Vector2 handle2, Vector2 end)
    {
        ClearMesh();
        this.start = new Vector3(start, 0f);
        this.handle1 = new Vector3(handle1, 0f);
        this.handle2 = new Vector3(handle2, 0f);
        this.end = new Vector3(end, 0f);
    }

    /// <summary>Dash points of the active curve with their normals. The lists are this component's buffers, valid until the next call.</summary>
    public void GetDashedCurvePointsNormals(out List<Vector2> points, out List<Vector2> normals)
    {
        points = this.points;
        normals = this.normals;
        if (type == CurveType.Cubic)
            DashedCurveGeometry.DashPoints(new CubicArc(cubicBezier), stripLenght, emptyStripLenght, subdivisions, points, normals, gapAfterLastDash: true);
        else
            DashedCurveGeometry.DashPoints(new QuadraticArc(quadraticBezier), stripLenght, emptyStripLenght, subdivisions, points, normals, gapAfterLastDash: false);
    }

    public void GenerateCurveVertices(IReadOnlyList<Vector2> points, IReadOnlyList<Vector2> normals, int pointPerStrip, float width,
        out List<Vector3> vertices, out List<int> triangles)
    {
        vertices = mesh.vertices;
        triangles = mesh.triangles;
        DashedCurveGeometry.RibbonMesh(points, normals, pointPerStrip, width, vertices, triangles);
    }

    /// <summary>Copies the stored points into the active curve and rebuilds the ribbon.</summary>
    public void Rebuild()
    {
        CopyPointsToCurves();
        GetDashedCurvePointsNormals(out var p, out var n);
        GenerateCurveVertices(p, n, Math.Max(0, subdivisions) + 2, width, out _, out _);
        mesh.version++;
        if (meshRenderer != null) meshRenderer.Mesh = mesh.ToMesh();
    }

    protected override void Start()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        quadraticBezier = new Bezier2(Flat(start), Flat(handle1), Flat(end));
        cubicBezier = new Bezier3(Flat(start), Flat(handle1), Flat(handle2), Flat(end));
    }

    protected override void Update() => Rebuild();

    private void ClearMesh()
    {
        mesh.Clear();
        meshRenderer?.Clear();
    }

    private void CopyPointsToCurves()
    {
        if (type == CurveType.Cubic) cubicBezier = new Bezier3(Flat(start), Flat(handle1), Flat(handle2), Flat(end));
        else quadraticBezier = new Bezier2(Flat(start), Flat(handle1), Flat(end));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Vertices and triangle indices of a ribbon; <see cref="version"/> counts rebuilds so a renderer can tell a fresh mesh.</summary>
public sealed class RibbonMesh
{
    public readonly List<Vector3> vertices = new();
    public readonly List<int> triangles = new();
    public int version;

    public void Clear()
    {
        vertices.Clear();
        triangles.Clear();
        version++;
    }

    /// <summary>An engine mesh of the current ribbon (the drawing keeps meshes immutable, so this copies).</summary>
    public Mesh ToMesh()
    {
        if (triangles.Count == 0) return Mesh.Empty;
        var v = new Vector2[vertices.Count];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(vertices[i].X, vertices[i].Y);
        return new Mesh(v, null, triangles.ToArray());
    }
}
