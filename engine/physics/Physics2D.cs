using System.Numerics;

namespace Engine;

/// <summary>
/// Settings and queries of the current runtime's 2D physics world. Queries see the world as of the
/// last fixed step (call <see cref="SyncTransforms"/> to include transforms moved since), use exact
/// shapes, skip the "Ignore Raycast" layer unless a mask names it, and report triggers while
/// <see cref="QueriesHitTriggers"/> is on (the default).
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld2D W => PhysicsWorld2D.Current;

    /// <summary>m/s², (0, -9.81) by default.</summary>
    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }
    public static bool QueriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }
    /// <summary>Library steps per fixed step (3 by default).</summary>
    public static int SubSteps { get => W.SubSteps; set => W.SubSteps = value; }
    public static int VelocityIterations { get => W.VelocityIterations; set => W.VelocityIterations = Math.Max(1, value); }
    public static int PositionIterations { get => W.PositionIterations; set => W.PositionIterations = Math.Max(1, value); }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);

    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>The first collider along the ray, or no hit. A ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        W.Queries.Raycast(origin, direction, distance, layerMask, null, out var hit);
        return hit;
    }

    /// <summary>Every collider along the ray into results (cleared first), nearest first; returns the count.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Queries.Raycast(origin, direction, distance, layerMask, results ?? throw new ArgumentNullException(nameof(results)), out _);

    /// <summary>
    /// The nearest collider along the ray that <paramref name="accept"/> takes, one hit per collider as
    /// <see cref="Raycast(Vector2, Vector2, List{RaycastHit2D}, float, int)"/> lists them, colliders the ray
    /// starts inside left out; cheaper than walking that list when most hits are turned down.
    /// </summary>
    public static bool RaycastFirst(Vector2 origin, Vector2 direction, float distance, Func<RaycastHit2D, bool> accept, out RaycastHit2D hit, int layerMask = DefaultRaycastLayers) =>
        W.Queries.RaycastFirst(origin, direction, distance, layerMask, accept ?? throw new ArgumentNullException(nameof(accept)), out hit);

    /// <summary>
    /// <see cref="RaycastFirst(Vector2, Vector2, float, Func{RaycastHit2D, bool}, out RaycastHit2D, int)"/>, given the
    /// caller's last answer back when it asks the same again and nothing but bodies moved since; for filters that
    /// take no collider on a body (see <see cref="RaycastMemo"/>).
    /// </summary>
    public static bool RaycastFirst(Vector2 origin, Vector2 direction, float distance, Func<RaycastHit2D, bool> accept, out RaycastHit2D hit, RaycastMemo memo, int layerMask = DefaultRaycastLayers) =>
        W.Queries.RaycastFirst(origin, direction, distance, layerMask, accept ?? throw new ArgumentNullException(nameof(accept)), out hit,
            memo ?? throw new ArgumentNullException(nameof(memo)));

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        W.Queries.Raycast(origin, direction, distance, layerMask, list, out _);
        return list.ToArray();
    }

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(start, end - start, Vector2.Distance(start, end), layerMask);

    /// <summary>A collider whose shape comes within radius of the point, or none.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        W.Queries.OverlapCircle(point, radius, layerMask, null, out var first);
        return first;
    }

    /// <summary>
    /// Index of the first point whose circle of the given radius touches a collider (as <see cref="OverlapCircle(Vector2, float, int)"/>
    /// finds one), or -1; cheaper than asking point by point along a long path.
    /// </summary>
    public static int FirstOverlapAlong(List<Vector2> points, float radius, int layerMask = DefaultRaycastLayers) =>
        W.Queries.FirstOverlapAlong(points ?? throw new ArgumentNullException(nameof(points)), radius, layerMask);

    /// <summary>Every collider whose shape comes within radius of the point, into results (cleared first); returns the count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        W.Queries.OverlapCircle(point, radius, layerMask, results ?? throw new ArgumentNullException(nameof(results)), out _);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.Queries.OverlapCircle(point, radius, layerMask, list, out _);
        return list.ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        W.Queries.OverlapPoint(point, layerMask, null, out var first);
        return first;
    }

    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        W.Queries.OverlapPoint(point, layerMask, results ?? throw new ArgumentNullException(nameof(results)), out _);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.Queries.OverlapPoint(point, layerMask, list, out _);
        return list.ToArray();
    }
}
