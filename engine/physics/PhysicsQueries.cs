using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Overlap and ray queries of one world. The library reports candidate fixtures; every filter
/// (layer mask, triggers, exact shape distance) is applied here. Buffers are reused, so the list
/// forms allocate nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>Rays longer than this are cut to it; float precision gives out well before.</summary>
    public const float MaxRayLength = 100_000f;

    private struct RayHit
    {
        public Fixture Fixture;
        public Vector2 Point, Normal;
        public float Fraction;
    }

    private readonly PhysicsWorld2D world;
    private readonly List<Fixture> candidates = new();
    private readonly List<RayHit> rayHits = new();
    private readonly HashSet<Collider2D> seen = new();
    private readonly QueryReportFixtureDelegate collect;
    private readonly RayCastReportFixtureDelegate collectRay;
    private static readonly Comparison<RaycastHit2D> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    public PhysicsQueries(PhysicsWorld2D world)
    {
        this.world = world;
        collect = f => { candidates.Add(f); return true; };
        collectRay = (f, point, normal, fraction) =>
        {
            rayHits.Add(new RayHit { Fixture = f, Point = point.ToNumerics(), Normal = normal.ToNumerics(), Fraction = fraction });
            return 1f; // keep going: filtering happens afterwards
        };
        collectProxy = id => { chunkProxies.Add(id); return true; };
    }

    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D>? results, out Collider2D? first)
    {
        first = null;
        results?.Clear();
        if (!(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return 0;
        Gather(center - new Vector2(radius), center + new Vector2(radius));
        int count = 0;
        seen.Clear();
        foreach (var f in candidates)
        {
            if (!Accept(f, layerMask, out var c) || seen.Contains(c)) continue;
            if (ShapeQueries.Distance(f, center) > radius) continue;
            seen.Add(c);
            count++;
            first ??= c;
            if (results == null) break;
            results.Add(c);
        }
        candidates.Clear();
        seen.Clear();
        return count;
    }

    /// <summary>Points whose circles are tested against one broad-phase query of their joint box.</summary>
    private const int AlongChunk = 8;

    private readonly List<int> chunkProxies = new();
    private readonly List<AABB> chunkBoxes = new();
    private readonly BroadPhaseQueryCallback collectProxy;

    /// <summary>
    /// Index of the first point at which <see cref="OverlapCircle"/> would find a collider, or -1: the same
    /// answer point by point. The broad phase is asked once for a few points together; each point then sees
    /// exactly the proxies whose boxes the library's own query would have reported for it (the same box test
    /// on the same boxes), and the same filters and exact distance decide.
    /// </summary>
    public int FirstOverlapAlong(List<Vector2> points, float radius, int layerMask)
    {
        if (!(radius >= 0)) return -1;
        var r = new Vector2(radius);
        var broadPhase = world.World.ContactManager.BroadPhase;
        for (int start = 0; start < points.Count; start += AlongChunk)
        {
            int end = Math.Min(points.Count, start + AlongChunk);
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int i = start; i < end; i++)
            {
                var c = points[i];
                if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) continue;
                min = Vector2.Min(min, c - r);
                max = Vector2.Max(max, c + r);
            }
            if (!(min.X <= max.X)) continue; // no finite point in this run
            chunkProxies.Clear();
            var box = new AABB(min.ToAether(), max.ToAether());
            broadPhase.Query(collectProxy, ref box);
            chunkBoxes.Clear();
            foreach (int id in chunkProxies)
            {
                broadPhase.GetFatAABB(id, out var fat);
                chunkBoxes.Add(fat);
            }
            for (int i = start; i < end; i++)
            {
                var c = points[i];
                if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) continue;
                var pointBox = new AABB((c - r).ToAether(), (c + r).ToAether());
                for (int k = 0; k < chunkProxies.Count; k++)
                {
                    var fat = chunkBoxes[k];
                    if (!AABB.TestOverlap(ref fat, ref pointBox)) continue;
                    var f = broadPhase.GetProxy(chunkProxies[k]).Fixture;
                    if (!Accept(f, layerMask, out _)) continue;
                    if (ShapeQueries.Distance(f, c) > radius) continue;
                    chunkProxies.Clear();
                    return i;
                }
            }
        }
        chunkProxies.Clear();
        return -1;
    }

    public int OverlapPoint(Vector2 point, int layerMask, List<Collider2D>? results, out Collider2D? first)
    {
        first = null;
        results?.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        Gather(point, point);
        int count = 0;
        seen.Clear();
        var p = point.ToAether();
        foreach (var f in candidates)
        {
            if (!Accept(f, layerMask, out var c) || seen.Contains(c)) continue;
            if (!f.TestPoint(ref p)) continue;
            seen.Add(c);
            count++;
            first ??= c;
            if (results == null) break;
            results.Add(c);
        }
        candidates.Clear();
        seen.Clear();
        return count;
    }

    /// <summary>Hits along the ray, nearest first, one per collider. With results null only the nearest is looked for.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D>? results, out RaycastHit2D nearest)
    {
        nearest = default;
        results?.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0) || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) return 0;
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector2.Zero;
        float reach = dir == Vector2.Zero ? 0 : MathF.Min(distance, MaxRayLength);
        var buffer = results;
        seen.Clear();

        // A ray starting inside a collider hits it at once, facing back along the ray.
        if (world.QueriesStartInColliders || reach == 0)
        {
            Gather(origin, origin);
            var p = origin.ToAether();
            foreach (var f in candidates)
            {
                if (!Accept(f, layerMask, out var c) || seen.Contains(c) || !f.TestPoint(ref p)) continue;
                seen.Add(c);
                var hit = new RaycastHit2D(c, origin, -dir, 0, 0);
                if (!nearest) nearest = hit;
                buffer?.Add(hit);
                if (buffer == null) break;
            }
            candidates.Clear();
        }
        if (reach > 0 && (buffer != null || !nearest))
        {
            var end = origin + dir * reach;
            world.World.RayCast(collectRay, origin.ToAether(), end.ToAether());
            // Nearest hit per collider first.
            rayHits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
            foreach (var h in rayHits)
            {
                if (!Accept(h.Fixture, layerMask, out var c) || seen.Contains(c)) continue;
                seen.Add(c);
                var hit = new RaycastHit2D(c, h.Point, h.Normal, h.Fraction * reach, distance > 0 && float.IsFinite(distance) ? h.Fraction * reach / distance : h.Fraction);
                if (!nearest) nearest = hit;
                if (buffer == null) break;
                buffer.Add(hit);
            }
            rayHits.Clear();
        }
        seen.Clear();
        if (buffer != null)
        {
            buffer.Sort(byDistance);
            return buffer.Count;
        }
        return nearest ? 1 : 0;
    }

    /// <summary>
    /// The first hit of <see cref="Raycast"/>'s list that <paramref name="accept"/> takes, leaving out the
    /// colliders the ray starts inside (the list has them at distance 0): the same hit, found without
    /// gathering everything that contains the origin or building the whole list. The start is tested only
    /// against the colliders the ray meets. Where two hits the filter takes lie at the very same distance,
    /// the list's own order decides (its sort may swap equal distances), so the whole list is built then.
    /// </summary>
    public bool RaycastFirst(Vector2 origin, Vector2 direction, float distance, int layerMask, Func<RaycastHit2D, bool> accept, out RaycastHit2D found, RaycastMemo? memo = null)
    {
        found = default;
        if (memo != null && memo.TryAnswer(world, origin, direction, distance, layerMask, accept, out bool known, out found)) return known;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance >= 0) || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) return false;
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector2.Zero;
        float reach = dir == Vector2.Zero ? 0 : MathF.Min(distance, MaxRayLength);
        if (reach == 0) return false;
        var end = origin + dir * reach;
        world.World.RayCast(collectRay, origin.ToAether(), end.ToAether());
        // The same list in the same order as Raycast's, so its sort comes out the same.
        rayHits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        // Hits at one distance come out of the sort in the broad phase's order, which moving bodies change.
        bool ordered = true;
        for (int i = 1; i < rayHits.Count && ordered; i++) ordered = rayHits[i].Fraction != rayHits[i - 1].Fraction;
        seen.Clear();
        bool skipInside = world.QueriesStartInColliders;
        var p = origin.ToAether();
        bool any = false, tie = false;
        foreach (var h in rayHits)
        {
            if (!Accept(h.Fixture, layerMask, out var c) || seen.Contains(c)) continue;
            seen.Add(c);
            if (skipInside && Contains(c, ref p)) continue;
            var hit = new RaycastHit2D(c, h.Point, h.Normal, h.Fraction * reach, distance > 0 && float.IsFinite(distance) ? h.Fraction * reach / distance : h.Fraction);
            if (any)
            {
                if (hit.Distance != found.Distance) break;
                if (accept(hit)) { tie = true; break; }
                continue;
            }
            if (!accept(hit)) continue;
            found = hit;
            any = true;
        }
        rayHits.Clear();
        seen.Clear();
        if (ordered && !tie) memo?.Keep(world, origin, direction, distance, layerMask, accept, any, found);
        else memo?.Forget();
        return tie ? FirstOfList(origin, direction, distance, layerMask, accept, out found) : any;
    }

    private readonly List<RaycastHit2D> firstHitList = new();

    private bool FirstOfList(Vector2 origin, Vector2 direction, float distance, int layerMask, Func<RaycastHit2D, bool> accept, out RaycastHit2D found)
    {
        found = default;
        int n = Raycast(origin, direction, distance, layerMask, firstHitList, out _);
        bool skipInside = world.QueriesStartInColliders, any = false;
        var p = origin.ToAether();
        for (int i = 0; i < n && !any; i++)
        {
            var hit = firstHitList[i];
            if (skipInside && Contains(hit.Collider!, ref p)) continue;
            if (accept(hit)) { found = hit; any = true; }
        }
        firstHitList.Clear();
        return any;
    }

    /// <summary>Whether the point is inside one of the collider's shapes (what a ray's start-inside test finds).</summary>
    private static bool Contains(Collider2D c, ref nkast.Aether.Physics2D.Common.Vector2 point)
    {
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref point)) return true;
        return false;
    }

    private void Gather(Vector2 min, Vector2 max)
    {
        candidates.Clear();
        var box = new AABB(min.ToAether(), max.ToAether());
        world.World.QueryAABB(collect, ref box);
    }

    private bool Accept(Fixture f, int layerMask, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || c.Body == null) return false;
        if (f.IsSensor && !world.QueriesHitTriggers) return false;
        int layer = c.GameObject.Layer;
        if (layer is < 0 or >= Layers.Count || (layerMask & (1 << layer)) == 0) return false;
        collider = c;
        return true;
    }
}
