using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a filled shape with an optional outline and texture, in its object's local space (metres).
/// Shapes: polygons of any winding (concave, several contours with even-odd holes), circles, capsules,
/// rectangles, rounded rectangles, or a prebuilt mesh. A polygon's fill is triangulated once, when it is
/// first needed: a level built headless (the prover builds one for every shot) never draws it.
/// Texture coordinates come from the mesh, or else from local positions: <see cref="TexelsPerMetre"/>
/// texels per metre, so a 64-texel texture at 64 texels per metre repeats every metre.
/// </summary>
public class ShapeRenderer : Renderer
{
    private static readonly List<Vector2[]> NoOutlines = new();
    private List<Vector2[]> outlines = NoOutlines;
    private Mesh outlineMesh = Mesh.Empty;
    private float outlineMeshWidth = -1;

    private Mesh fill = Mesh.Empty;
    private List<Vector2[]>? unfilled;

    public Mesh Fill
    {
        get
        {
            if (unfilled != null) { fill = Triangulator.Fill(unfilled); unfilled = null; }
            return fill;
        }
    }
    /// <summary>Closed contours the outline follows (local space).</summary>
    public IReadOnlyList<Vector2[]> Outlines => outlines;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in metres; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Texture2D? Texture { get; set; }
    public float TexelsPerMetre { get; set; } = 64f;
    /// <summary>Shift of generated texture coordinates, in texels.</summary>
    public Vector2 TextureOffset { get; set; }
    /// <summary>Changes every time the shape is replaced.</summary>
    public int Version { get; private set; }

    public ShapeRenderer SetPolygon(IReadOnlyList<Vector2> points) => SetPolygons(new[] { points });

    public ShapeRenderer SetPolygons(IEnumerable<IReadOnlyList<Vector2>> contours)
    {
        var list = contours.Where(c => c != null && c.Count >= 3).Select(c => c.ToArray()).ToList();
        Set(Mesh.Empty, list);
        unfilled = list;
        return this;
    }

    public ShapeRenderer SetCircle(float radius, int segments = 0, Vector2 center = default)
    {
        var c = ShapeGeometry.Circle(radius, segments, center);
        return Set(ShapeGeometry.FillConvex(c), new List<Vector2[]> { c });
    }

    public ShapeRenderer SetRectangle(Vector2 size, Vector2 center = default)
    {
        var c = ShapeGeometry.Rectangle(size, center);
        return Set(ShapeGeometry.FillConvex(c), new List<Vector2[]> { c });
    }

    public ShapeRenderer SetRoundedRectangle(Vector2 size, float cornerRadius, Vector2 center = default)
    {
        var c = ShapeGeometry.RoundedRectangle(size, cornerRadius, 8, center);
        return Set(ShapeGeometry.FillConvex(c), new List<Vector2[]> { c });
    }

    /// <summary>A capsule around the local segment a-b.</summary>
    public ShapeRenderer SetCapsule(Vector2 a, Vector2 b, float radius)
    {
        var c = ShapeGeometry.Capsule(a, b, radius);
        return Set(ShapeGeometry.FillConvex(c), new List<Vector2[]> { c });
    }

    /// <summary>An upright capsule of total height and radius centred on the origin, as a limb is drawn.</summary>
    public ShapeRenderer SetCapsule(float height, float radius)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        return SetCapsule(new Vector2(0, -half), new Vector2(0, half), radius);
    }

    /// <summary>A prebuilt mesh (from the destructible shapes, for example); outline contours are optional.</summary>
    public ShapeRenderer SetMesh(Vector2[] vertices, Vector2[]? uvs, int[] indices, IEnumerable<Vector2[]>? outlineContours = null) =>
        SetMesh(new Mesh(vertices, uvs, indices), outlineContours);

    public ShapeRenderer SetMesh(Mesh mesh, IEnumerable<Vector2[]>? outlineContours = null) =>
        Set(mesh ?? throw new ArgumentNullException(nameof(mesh)), outlineContours?.ToList() ?? NoOutlines);

    /// <summary>The triangles, texture coordinates and edge outlines of a destructible shape (after each cut).</summary>
    public ShapeRenderer SetMesh(ShapeMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var uvs = mesh.Uvs.Length == mesh.Vertices.Length ? mesh.Uvs : null;
        return SetMesh(new Mesh(mesh.Vertices, uvs, mesh.Indices), mesh.Outlines);
    }

    public void Clear() => Set(Mesh.Empty, NoOutlines);

    /// <summary>The outline as triangles at the current width, rebuilt only when the shape or width changes.</summary>
    public Mesh OutlineMesh
    {
        get
        {
            if (OutlineWidth <= 0 || outlines.Count == 0) return Mesh.Empty;
            if (outlineMeshWidth != OutlineWidth)
            {
                outlineMeshWidth = OutlineWidth;
                outlineMesh = outlines.Count == 1 ? ShapeGeometry.Stroke(outlines[0], OutlineWidth) : Merge(outlines.Select(o => ShapeGeometry.Stroke(o, OutlineWidth)));
            }
            return outlineMesh;
        }
    }

    private ShapeRenderer Set(Mesh fill, List<Vector2[]> contours)
    {
        this.fill = fill;
        unfilled = null;
        outlines = contours;
        outlineMeshWidth = -1;
        Version++;
        return this;
    }

    private static Mesh Merge(IEnumerable<Mesh> parts)
    {
        var v = new List<Vector2>(); var idx = new List<int>();
        foreach (var m in parts)
        {
            int b = v.Count;
            v.AddRange(m.Vertices);
            foreach (int i in m.Indices) idx.Add(b + i);
        }
        return new Mesh(v.ToArray(), null, idx.ToArray());
    }
}
