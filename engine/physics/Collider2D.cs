using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Base of all 2D colliders. The shape is built in the object's local space, offset by
/// <see cref="Offset"/> and taken through the transform's signed lossy scale (a mirrored object
/// mirrors its shape). It belongs to the nearest <see cref="Rigidbody2D"/> on this object or a
/// parent, at its pose relative to that body; with none it is static, with a body of its own that
/// follows the transform. Disabling the collider removes it from the world (contacts end).
/// The layer is the object's layer, checked every fixed step.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;
    private static readonly List<Shape> shapeBuffer = new();

    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f, bounciness, density = 1f;
    private Matrix3x2 builtMatrix;
    private int builtLayer, seenVersion;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal readonly List<Fixture> Fixtures = new();
    internal PhysicsWorld2D? World;
    internal Body? Body;
    internal Rigidbody2D? Attached;
    internal bool OwnsBody;

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Exit2D) and never pushes.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; ShapeChanged(); } }
    public float Friction { get => friction; set { friction = Math.Max(0, value); foreach (var f in Fixtures) f.Friction = friction; } }
    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get => bounciness; set { bounciness = Math.Max(0, value); foreach (var f in Fixtures) f.Restitution = bounciness; } }
    /// <summary>kg/m², used for the body's automatic mass.</summary>
    public float Density { get => density; set { if (density == value) return; density = Math.Max(0, value); ShapeChanged(); } }

    /// <summary>The body this collider moves with; none when static.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached != null && !Attached.IsDestroyed ? Attached : null;

    /// <summary>True while the collider takes part in the world (enabled, active and with a usable shape).</summary>
    public bool IsInWorld => Body != null && Fixtures.Count > 0;

    /// <summary>World bounds of the shape as the physics world sees it; a zero box at the object when it has none.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (Body == null || Fixtures.Count == 0) { var p = Transform.Position2D; return new Bounds2D(p, p); }
            Body.GetTransform(out var xf);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var f in Fixtures)
                for (int c = 0; c < f.Shape.ChildCount; c++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, c);
                    // The library pads polygons and edges by its skin radius; the bounds describe the shape itself.
                    var skin = new Vector2(f.Shape is CircleShape ? 0 : f.Shape.Radius);
                    min = Vector2.Min(min, box.LowerBound.ToNumerics() + skin);
                    max = Vector2.Max(max, box.UpperBound.ToNumerics() - skin);
                }
            return new Bounds2D(min, max);
        }
    }

    /// <summary>Whether a world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Body == null) return false;
        var p = point.ToAether();
        foreach (var f in Fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Distance from a world point to the shape's surface (0 inside).</summary>
    public float DistanceTo(Vector2 point) => ShapeQueries.Distance(this, point);

    /// <summary>Adds this collider's shapes, in the body's local space, given the map from this object's local space to it.</summary>
    internal abstract void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes);

    /// <summary>Shape parameters changed: rebuild the fixtures now if the collider is in the world.</summary>
    protected void ShapeChanged()
    {
        if (Body == null || World == null) return;
        Teardown();
        Build();
    }

    protected internal sealed override void OnEnable()
    {
        World = PhysicsWorld2D.Current;
        World.AddCollider(this);
    }

    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);

    protected internal sealed override void OnDestroy() => World?.RemoveCollider(this);

    internal void Build()
    {
        var world = World!;
        var rb = FindRigidbody();
        Transform frame;
        if (rb != null)
        {
            Body = rb.EnsureBody(world);
            frame = rb.Transform;
            OwnsBody = false;
        }
        else
        {
            Body = world.CreateStaticBody(this);
            frame = Transform;
            OwnsBody = true;
        }
        Attached = rb;
        world.SceneryChanged();
        Matrix3x2.Invert(AetherMath.PoseMatrix(frame.Position2D, frame.Rotation), out var inverseFrame);
        builtMatrix = Transform.WorldMatrix * inverseFrame;
        builtLayer = GameObject.Layer;
        seenVersion = Transform.Version;
        shapeBuffer.Clear();
        CreateShapes(builtMatrix, density, shapeBuffer);
        foreach (var shape in shapeBuffer) Fixtures.Add(CreateFixture(shape));
        shapeBuffer.Clear();
        FixturesBuilt();
        rb?.FixturesChanged();
    }

    /// <summary>After <see cref="Build"/>: <see cref="Fixtures"/> holds one fixture per shape made, in the order made.</summary>
    internal virtual void FixturesBuilt() { }

    /// <summary>
    /// Whether the fixtures can be changed in part: the collider is in the world on the body and at the
    /// pose it was built with (otherwise the next sync rebuilds it whole anyway).
    /// </summary>
    internal bool CanPatch(out Matrix3x2 localToBody)
    {
        localToBody = builtMatrix;
        if (Body == null || World == null || Body.World == null) return false;
        var rb = FindRigidbody();
        if (rb != Attached || (rb != null && rb.Body != Body)) return false;
        var frame = OwnsBody ? Transform : rb!.Transform;
        Matrix3x2.Invert(AetherMath.PoseMatrix(frame.Position2D, frame.Rotation), out var inverseFrame);
        return AetherMath.NearlyEqual(Transform.WorldMatrix * inverseFrame, builtMatrix);
    }

    /// <summary>
    /// Removes some fixtures and adds fixtures for new shapes (made against the matrix from
    /// <see cref="CanPatch"/>), leaving the others and their contacts alone. The new fixtures go to <paramref name="added"/>.
    /// </summary>
    internal void PatchFixtures(HashSet<Fixture> remove, List<Shape> add, List<Fixture> added)
    {
        var body = Body!;
        World!.SceneryChanged();
        if (remove.Count > 0)
        {
            foreach (var f in remove) if (f.Body == body && body.World != null) body.Remove(f);
            Fixtures.RemoveAll(remove.Contains);
        }
        foreach (var shape in add)
        {
            var f = CreateFixture(shape);
            Fixtures.Add(f);
            added.Add(f);
        }
        Attached?.FixturesChanged();
    }

    private Fixture CreateFixture(Shape shape)
    {
        var f = Body!.CreateFixture(shape);
        f.Tag = this;
        f.IsSensor = isTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
        World!.ApplyFilter(f, builtLayer);
        return f;
    }

    internal void Teardown()
    {
        if (Body == null) return;
        World?.SceneryChanged();
        if (OwnsBody)
        {
            if (Body.World != null) Body.World.Remove(Body);
        }
        else
        {
            foreach (var f in Fixtures) if (f.Body == Body && Body.World != null) Body.Remove(f);
            Attached?.FixturesChanged();
        }
        Fixtures.Clear();
        Body = null;
        Attached = null;
        OwnsBody = false;
    }

    /// <summary>Before a fixed step: follow layer, transform, scale and parent changes.</summary>
    internal void Sync()
    {
        if (Body == null) return;
        int layer = GameObject.Layer;
        if (layer != builtLayer)
        {
            builtLayer = layer;
            foreach (var f in Fixtures) World!.ApplyFilter(f, layer);
        }
        int version = Transform.Version;
        if (version == seenVersion) return;
        seenVersion = version;
        var rb = FindRigidbody();
        if (rb != Attached || (rb != null && rb.Body != Body)) { Teardown(); Build(); return; }
        var frame = OwnsBody ? Transform : rb!.Transform;
        var pos = frame.Position2D;
        float rot = frame.Rotation;
        Matrix3x2.Invert(AetherMath.PoseMatrix(pos, rot), out var inverseFrame);
        var m = Transform.WorldMatrix * inverseFrame;
        if (!AetherMath.NearlyEqual(m, builtMatrix)) { Teardown(); Build(); return; }
        if (OwnsBody)
        {
            var bp = Body.Position;
            float br = Body.Rotation;
            if (bp.X != pos.X || bp.Y != pos.Y || br != rot * AetherMath.Deg2Rad)
            {
                Body.SetTransform(pos.ToAether(), rot * AetherMath.Deg2Rad);
                Body.Awake = true;
                World!.SceneryChanged();
            }
        }
    }

    internal void RefreshFilter()
    {
        foreach (var f in Fixtures) World!.ApplyFilter(f, GameObject.Layer);
    }

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Largest axis scale of a local-to-body map: how a radius grows under it.</summary>
    internal static float RadiusScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    internal static AVector2 Map(in Matrix3x2 m, Vector2 local) => Vector2.Transform(local, m).ToAether();
}
