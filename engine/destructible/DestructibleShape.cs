using System.Numerics;

namespace Engine;

/// <summary>
/// A shape that explosions can cut: a set of polygons (with holes) in the object's local space, drawn
/// from <see cref="Mesh"/> and colliding through its <see cref="DestructibleCollider2D"/> (added when
/// missing). It is registered with <see cref="DestructibleShapes"/> while enabled. Rebuilding from the
/// pieces of a cut drops crumbs; a shape reduced to crumbs destroys its object. With
/// <see cref="SeparateChunks"/>, islands cut loose from the largest one leave as objects of their own
/// with a dynamic body; otherwise they stay part of this shape (ground keeps floating islands).
/// </summary>
public sealed class DestructibleShape : Component
{
    private List<ShapeBuilder.Island> islands = new();
    private DestructibleCollider2D? collider;
    private float textureSize = 1f;

    /// <summary>Raised after the shape's polygons, mesh and collider have changed.</summary>
    public event Action<DestructibleShape>? Changed;

    /// <summary>Raised when a cut sends a loose chunk off as a new object (so a drawer can be added to it).</summary>
    public static event Action<DestructibleShape, DestructibleShape>? ChunkSplit;

    public CrumbRules Crumbs { get; set; } = new();
    public bool SeparateChunks { get; set; }
    /// <summary>World units a texture repeat covers.</summary>
    public float TextureSize
    {
        get => textureSize;
        set
        {
            if (!(value > 0) || value == textureSize) return;
            textureSize = value;
            if (islands.Count == 0) return;
            Mesh = ShapeBuilder.Mesh(islands, textureSize);
            Version++;
            Changed?.Invoke(this);
        }
    }
    /// <summary>Density of the chunks' collider when they become bodies (kg/m²).</summary>
    public float ChunkDensity { get; set; } = 1f;

    public ShapeMesh Mesh { get; private set; } = ShapeMesh.Empty;
    public int Version { get; private set; }
    public bool IsGone { get; private set; }

    public DestructibleCollider2D Collider => collider ??= GetComponent<DestructibleCollider2D>() ?? GameObject.AddComponent<DestructibleCollider2D>();

    /// <summary>The shape's polygons in local space.</summary>
    public IEnumerable<Polygon2D> Polygons => islands.Select(i => i.Polygon);
    public int IslandCount => islands.Count;
    /// <summary>The islands with the convex pieces the collider and the mesh are made of (local space).</summary>
    public IReadOnlyList<ShapeBuilder.Island> Islands => islands;
    public float Area { get { float a = 0; foreach (var i in islands) a += i.Area; return a; } }

    /// <summary>The polygons in world space, for cutting.</summary>
    public List<Polygon2D> GetWorldPolygons()
    {
        var m = Transform.WorldMatrix;
        var list = new List<Polygon2D>(islands.Count);
        foreach (var i in islands) list.Add(i.Polygon.Transformed(m));
        return list;
    }

    /// <summary>World bounds of the outlines.</summary>
    public Bounds2D WorldBounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var i in islands)
                foreach (var p in i.Polygon.Outer)
                {
                    var w = Vector2.Transform(p, m);
                    min = Vector2.Min(min, w);
                    max = Vector2.Max(max, w);
                }
            return islands.Count == 0 ? new Bounds2D(Transform.Position2D, Transform.Position2D) : new Bounds2D(min, max);
        }
    }

    /// <summary>Sets the shape from local polygons (any winding; overlapping ones merge).</summary>
    public void SetPolygons(IEnumerable<Polygon2D> localPolygons) => Apply(ShapeBuilder.Build(localPolygons, Crumbs, out _), allowSplit: false);

    public void SetPath(params Vector2[] localOutline) => SetPolygons(new[] { new Polygon2D(localOutline) });

    /// <summary>
    /// Rebuilds the shape from pieces in world space (the result of a cut). Returns false when nothing but
    /// crumbs was left and the object is being destroyed.
    /// </summary>
    public bool Rebuild(IEnumerable<Polygon2D> worldPieces)
    {
        if (IsGone) return false;
        Matrix3x2.Invert(Transform.WorldMatrix, out var toLocal);
        var local = worldPieces.Select(p => p.Transformed(toLocal));
        return Apply(ShapeBuilder.Build(local, Crumbs, islands, out _), allowSplit: SeparateChunks);
    }

    /// <summary>Removes the shape at once from the registry and the physics, then destroys its object at the end of the frame.</summary>
    public void Vanish()
    {
        if (IsGone) return;
        IsGone = true;
        islands = new List<ShapeBuilder.Island>();
        Mesh = ShapeMesh.Empty;
        Version++;
        DestructibleShapes.Registry.Remove(this);
        if (collider != null && !collider.IsDestroyed) collider.Enabled = false;
        Changed?.Invoke(this);
        GameObject.Destroy(GameObject);
    }

    protected internal override void Awake()
    {
        CutWarmUp.Start();
        _ = Collider;
    }

    protected internal override void OnEnable()
    {
        if (!IsGone) DestructibleShapes.Registry.Add(this);
    }

    protected internal override void OnDisable() => DestructibleShapes.Registry.Remove(this);

    private bool Apply(List<ShapeBuilder.Island> built, bool allowSplit)
    {
        if (built.Count == 0)
        {
            Vanish();
            return false;
        }
        List<ShapeBuilder.Island>? loose = null;
        if (allowSplit && built.Count > 1)
        {
            built.Sort(static (a, b) => b.Area.CompareTo(a.Area));
            loose = built.GetRange(1, built.Count - 1);
            built = built.GetRange(0, 1);
        }
        islands = built;
        Mesh = ShapeBuilder.Mesh(islands, textureSize);
        var pieces = new List<Vector2[]>();
        foreach (var i in islands) pieces.AddRange(i.ConvexPieces);
        Collider.SetPieces(pieces);
        Version++;
        Changed?.Invoke(this);
        if (loose != null) foreach (var island in loose) SpawnChunk(island);
        return true;
    }

    private void SpawnChunk(ShapeBuilder.Island island)
    {
        var g = new GameObject(Name + " chunk", Transform.Parent) { Layer = GameObject.Layer, Tag = GameObject.Tag };
        g.Transform.LocalPosition = Transform.LocalPosition;
        g.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
        g.Transform.LocalScale = Transform.LocalScale;
        var chunk = g.AddComponent<DestructibleShape>();
        chunk.Crumbs = Crumbs.Clone();
        chunk.SeparateChunks = SeparateChunks;
        chunk.TextureSize = TextureSize;
        chunk.ChunkDensity = ChunkDensity;
        chunk.Collider.Density = ChunkDensity;
        chunk.Collider.Friction = Collider.Friction;
        chunk.Collider.Bounciness = Collider.Bounciness;
        chunk.Apply(new List<ShapeBuilder.Island> { island }, allowSplit: false);
        var rb = g.AddComponent<Rigidbody2D>();
        var own = Collider.AttachedRigidbody;
        if (own != null)
        {
            rb.Velocity = own.GetPointVelocity(rb.WorldCenterOfMass);
            rb.AngularVelocity = own.AngularVelocity;
        }
        ChunkSplit?.Invoke(this, chunk);
    }
}
