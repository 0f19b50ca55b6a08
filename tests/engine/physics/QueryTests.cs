/*
 * Checks the Physics2D queries: overlaps, rays, layer masks and the faster forms that must give
 * the same answers as the plain ones. Most tests place a few static shapes whose distances can be
 * worked out by hand. The last three instead throw many seeded random rays or paths at a mixed
 * scene and compare each answer with a slower reference. These also count hits at the end, so that
 * a run which met almost nothing cannot pass.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The box gets no Rigidbody2D, which makes it static scenery. Rotation is in degrees, and
    /// queries find the box without a step.
    /// </summary>
    private static BoxCollider2D StaticBox(string name, Vector2 at, Vector2 size, float rotation = 0, int layer = 0)
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position2D = at;
        g.Transform.Rotation = rotation;
        var b = g.AddComponent<BoxCollider2D>();
        b.Size = size;
        return b;
    }

    /// <summary>A static U, 2 m wide and high, of several convex pieces.</summary>
    private static void UShape(Vector2 at)
    {
        var u = new GameObject("U");
        u.Transform.Position2D = at;
        u.AddComponent<PolygonCollider2D>().SetPath(new Vector2[] { new(-1, 0), new(1, 0), new(1, 2), new(0.6f, 2), new(0.6f, 0.4f), new(-0.6f, 0.4f), new(-0.6f, 2), new(-1, 2) });
    }

    [Theory]
    // A unit square turned 45° about (1.5, 1.5): its nearest side is 2.121 - 0.5 = 1.621 m from the origin,
    // while its bounding box starts at (0.79, 0.79), only 1.12 m away. A box-based test would report 1.3.
    [InlineData(1.3f, false)]
    [InlineData(1.6f, false)]
    [InlineData(1.65f, true)]
    [InlineData(2f, true)]
    public void OverlapCircleTestsTheRealShapeNotItsBoundingBox(float radius, bool expected)
    {
        using var s = new PhysicsScene();
        var box = StaticBox("Diamond", new Vector2(1.5f, 1.5f), new Vector2(1, 1), 45);
        // The bounding box's near corner is at about (0.793, 0.793), which is 1.121 m from the
        // origin. This confirms that radii 1.3 and 1.6 reach the box but not the shape.
        Assert.InRange(box.Bounds.Min.Length(), 1.11f, 1.13f);
        Assert.Equal(1.6213f, box.DistanceTo(Vector2.Zero), 3);
        Assert.Equal(expected, Physics2D.OverlapCircleAll(Vector2.Zero, radius).Contains(box));
        // The single-result form has to agree with the list form at each radius.
        Assert.Equal(expected, Physics2D.OverlapCircle(Vector2.Zero, radius) == box);
    }

    [Fact]
    public void OverlapCircleKeepsToTheLayerMaskAndReportsEachColliderOnce()
    {
        using var s = new PhysicsScene();
        // The near faces of A and B are 0.5 m from the origin and the U starts 1 m up, so a radius
        // of 1.5 reaches all three.
        var a = StaticBox("A", new Vector2(1, 0), Vector2.One, layer: 8);
        var b = StaticBox("B", new Vector2(-1, 0), Vector2.One, layer: 9);
        var poly = new GameObject("U").AddComponent<PolygonCollider2D>(); // concave: several pieces
        poly.SetPath(new[] { new Vector2(-0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 2), new Vector2(0.3f, 2), new Vector2(0.3f, 1.2f), new Vector2(-0.3f, 1.2f), new Vector2(-0.3f, 2), new Vector2(-0.5f, 2) });
        Assert.True(poly.ConvexPieces.Count >= 2);

        var results = new List<Collider2D>();
        // Three results for three colliders: the U counts once although it is made of several
        // pieces.
        Assert.Equal(3, Physics2D.OverlapCircle(Vector2.Zero, 1.5f, results));
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 1.5f, results, 1 << 8));
        Assert.Same(a, results[0]);
        // "Default" is layer 0, where the U is, and bit 9 adds B; A on layer 8 drops out.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 1.5f, results, LayerMask.GetMask("Default") | (1 << 9)));
        Assert.Contains(b, results);
        Assert.Contains(poly, results);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 10), 1));
    }

    [Fact]
    public void TriggersAreFoundUnlessQueriesSkipThem()
    {
        using var s = new PhysicsScene();
        var t = StaticBox("Trigger", Vector2.Zero, Vector2.One);
        t.IsTrigger = true;
        Assert.Same(t, Physics2D.OverlapPoint(Vector2.Zero));
        // One switch covers both point and ray queries, and takes effect without a step.
        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The ray points straight at the box, so only the switch can make it miss.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX));
    }

    [Fact]
    public void RaycastFindsTheNearestAndRaycastAllEveryHitInOrder()
    {
        using var s = new PhysicsScene();
        // The boxes are 1 m wide, so their near faces are at 2.5, 5.5 and 8.5.
        var near = StaticBox("Near", new Vector2(3, 0), Vector2.One);
        var mid = StaticBox("Mid", new Vector2(6, 0), Vector2.One, layer: 8);
        var far = StaticBox("Far", new Vector2(9, 0), Vector2.One);

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX * 5); // direction need not be unit
        Assert.True(hit);
        Assert.Same(near, hit.Collider);
        // Distance is in metres and not in multiples of the direction, which was 5 long.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.True(Vector2.Distance(new Vector2(2.5f, 0), hit.Point) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(-1, 0), hit.Normal) < 1e-3f);
        // Static scenery has no body to report.
        Assert.Null(hit.Rigidbody);

        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20);
        Assert.Equal(new[] { "Near", "Mid", "Far" }, all.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // The mask lets only layer 8 through, so the ray passes Near and finds Mid.
        Assert.Same(mid, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, 1 << 8).Collider);
        // A reach of 2 stops half a metre short of Near.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        // Going left from 12, the line meets Far at 9.5 and ends at 7.5, before Mid's right face
        // at 6.5.
        Assert.Same(far, Physics2D.Linecast(new Vector2(12, 0), new Vector2(7.5f, 0)).Collider);
        var results = new List<RaycastHit2D>();
        // The inverted mask leaves out Mid alone, so two of the three remain.
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, results, 20, ~(1 << 8)));
    }

    [Fact]
    public void ARayStartingInsideAColliderHitsItAtOnce()
    {
        using var s = new PhysicsScene();
        var box = StaticBox("Inside", Vector2.Zero, new Vector2(2, 2));
        // With no direction and no length the cast becomes a test of the starting point.
        var hit = Physics2D.Raycast(new Vector2(0.2f, 0.1f), Vector2.Zero, 0);
        Assert.Same(box, hit.Collider);
        // A hit at the start has distance 0 and the ray's origin as its point.
        Assert.Equal(0, hit.Distance);
        Assert.Equal(new Vector2(0.2f, 0.1f), hit.Point);
        // The box reaches only to x = 1, so the same empty cast from x = 3 finds nothing.
        Assert.False(Physics2D.Raycast(new Vector2(3, 0), Vector2.Zero, 0));
    }

    [Fact]
    public void IgnoreRaycastLayerIsLeftOutByDefault()
    {
        using var s = new PhysicsScene();
        StaticBox("Hidden", Vector2.Zero, Vector2.One, layer: Layers.IgnoreRaycast);
        // A query without a mask skips this layer; it is found only when the caller asks for it,
        // as the next call does.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
    }

    [Fact]
    public void LayerNamesGiveMasks()
    {
        // Layer names are static and outlive this test, so the finally block clears the name even
        // when a check fails.
        Layers.SetName(12, "Enemy");
        try
        {
            Assert.Equal(12, LayerMask.NameToLayer("Enemy"));
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
            // Bit 12 plus bit 0 makes 4097; an unknown name adds no bit instead of failing.
            Assert.Equal((1 << 12) | 1, LayerMask.GetMask("Enemy", "Default", "Nope"));
            Assert.Equal("Enemy", LayerMask.LayerToName(12));
        }
        finally { Layers.SetName(12, ""); }
    }

    [Fact]
    public void QueriesFollowABodyAfterTheStep()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector2(0, 0));
        // Without gravity the ball moves in a straight line: 10 m/s for 1 s puts it at x = 10.
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(10, 0);
        s.Seconds(1);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(10, 0), 0.1f));
        // The old place must be empty as well, or the query data would still hold the ball where
        // it started.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 0), 0.1f));
        Assert.Equal(new Vector2(10, 0).X, rb.GetComponent<CircleCollider2D>()!.Bounds.Center.X, 1);
    }

    /// <summary>
    /// The reference walks the full hit list and takes the first hit that passes the filter and
    /// whose collider does not contain the origin. RaycastFirst has to reach the same answer by
    /// itself.
    /// </summary>
    [Fact]
    public void RaycastFirst_finds_what_walking_the_full_hit_list_finds_leaving_out_colliders_the_ray_starts_in()
    {
        using var s = new PhysicsScene();
        // Overlapping static boxes (a tie is likely where two share an edge), bodies, a trigger, a slope.
        StaticBox("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        StaticBox("Left", new Vector2(-2, 0.5f), new Vector2(2, 1));
        StaticBox("Right", new Vector2(0, 0.5f), new Vector2(2, 1));
        StaticBox("Slope", new Vector2(3, 1), new Vector2(2, 0.3f), 30);
        StaticBox("Overlap", new Vector2(-1.5f, 1f), new Vector2(1, 1));
        StaticBox("Trigger", new Vector2(1, 2), new Vector2(3, 1)).IsTrigger = true;
        // A U of several convex pieces: a ray starting in one arm meets the other, which the hit list leaves out.
        UShape(new Vector2(-4, 0));
        PhysicsScene.Ball(new Vector2(-3, 2), 0.4f);
        PhysicsScene.Box(new Vector2(2, 2.5f), new Vector2(0.6f, 0.6f));
        s.Steps(1);
        // Scenery is a solid collider without a body. The distance limit also drops hits right at
        // the ray's start.
        Func<RaycastHit2D, bool> scenery = h => h.Collider != null && !h.Collider.IsTrigger && h.Collider.AttachedRigidbody == null && h.Distance > 1e-4f;
        // A fixed seed gives the same rays on each run, so a failure can be repeated.
        var rand = new Random(3);
        var list = new List<RaycastHit2D>();
        int found = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Origins run from -5 to 5 across and -1 to 3 up, so some start inside the floor or
            // another shape, which is the case that matters here.
            var origin = new Vector2(rand.NextSingle() * 10 - 5, rand.NextSingle() * 4 - 1);
            float a = rand.NextSingle() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float reach = rand.NextSingle() * 3;
            int n = Physics2D.Raycast(origin, dir, list, reach);
            RaycastHit2D expected = default;
            // The list is in order of distance, so the first hit that qualifies is the nearest.
            for (int k = 0; k < n; k++)
                if (!list[k].Collider!.OverlapPoint(origin) && scenery(list[k])) { expected = list[k]; break; }
            bool any = Physics2D.RaycastFirst(origin, dir, reach, scenery, out var hit);
            Assert.Equal(expected.Collider != null, any);
            // Both sides agree on a miss, so there is no hit to compare.
            if (!any) continue;
            found++;
            Assert.Same(expected.Collider, hit.Collider);
            // Compared without tolerance: the short way must give exactly the same numbers, not
            // merely close ones.
            Assert.Equal(expected.Point, hit.Point);
            Assert.Equal(expected.Normal, hit.Normal);
            Assert.Equal(expected.Distance, hit.Distance);
        }
        Assert.True(found > 500, $"only {found} rays hit scenery");
    }

    /// <summary>
    /// Each ray keeps one memo for the whole run, and its answers must match a cast without memory
    /// even right after the scene has changed under it.
    /// </summary>
    [Fact]
    public void A_remembered_ray_answers_as_a_fresh_cast_while_bodies_move_and_the_scenery_changes()
    {
        using var s = new PhysicsScene();
        StaticBox("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var left = StaticBox("Left", new Vector2(-2, 0.5f), new Vector2(2, 1));
        var right = StaticBox("Right", new Vector2(1, 0.5f), new Vector2(2, 1));
        var slope = StaticBox("Slope", new Vector2(3, 1), new Vector2(2, 0.3f), 30);
        UShape(new Vector2(-4, 0));
        // Six balls start in the air and fall through the rays' area, so bodies move while the
        // scenery stays put.
        for (int i = 0; i < 6; i++) PhysicsScene.Ball(new Vector2(-4.5f + i * 1.7f, 2.5f + i * 0.3f), 0.3f);
        var carried = PhysicsScene.Box(new Vector2(4.5f, 0.5f), new Vector2(0.8f, 0.8f));
        // What can change what a scenery ray meets, each applied just before the rays are asked again.
        var changes = new Dictionary<int, Action>
        {
            [3] = () => right.Transform.Position2D += new Vector2(0.4f, 0.1f),
            [6] = () => left.IsTrigger = true,
            [8] = () => left.IsTrigger = false,
            [10] = () => slope.GameObject.Layer = Layers.IgnoreRaycast,
            [12] = () => slope.GameObject.Layer = 0,
            [14] = () => right.Enabled = false,
            [16] = () => right.Enabled = true,
            [18] = () => right.Size = new Vector2(2.5f, 1.4f),
            // Its collider stays, without a body: scenery from the end of this frame.
            [20] = () => GameObject.Destroy(carried),
            [22] = () => StaticBox("New", new Vector2(-1, 1.5f), new Vector2(1.5f, 0.4f)),
            [24] = () => GameObject.DestroyImmediate(left.GameObject),
            [26] = () => Physics2D.QueriesStartInColliders = false,
        };
        // The filter depends on trigger state and on having a body, so a change to either can turn
        // a remembered answer wrong without anything moving.
        Func<RaycastHit2D, bool> scenery = h => h.Collider != null && !h.Collider.IsTrigger && h.Collider.AttachedRigidbody == null && h.Distance > 1e-4f;
        var rand = new Random(7);
        // ToList fixes the rays and their memos once. A lazy query would make new rays with empty
        // memos on each pass, and nothing would be remembered.
        var rays = Enumerable.Range(0, 400).Select(_ =>
        {
            float a = rand.NextSingle() * MathF.Tau;
            return (origin: new Vector2(rand.NextSingle() * 10 - 5, rand.NextSingle() * 4 - 1), dir: new Vector2(MathF.Cos(a), MathF.Sin(a)), reach: rand.NextSingle() * 4, memo: new RaycastMemo());
        }).ToList();
        int hits = 0;
        // The last change is at step 26, so the remaining rounds also test long undisturbed reuse.
        for (int step = 0; step < 40; step++)
        {
            if (changes.TryGetValue(step, out var change)) change();
            // The first pass asks straight after the change, before any step has run.
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (var (origin, dir, reach, memo) in rays)
                {
                    // The cast without a memo is the reference, made just before the remembered
                    // one in the same state of the world.
                    bool any = Physics2D.RaycastFirst(origin, dir, reach, scenery, out var fresh);
                    Assert.Equal(any, Physics2D.RaycastFirst(origin, dir, reach, scenery, out var kept, memo));
                    Assert.Same(fresh.Collider, kept.Collider);
                    Assert.Equal(fresh.Point, kept.Point);
                    Assert.Equal(fresh.Normal, kept.Normal);
                    Assert.Equal(fresh.Distance, kept.Distance);
                    if (any) hits++;
                }
                // The second pass comes after the step: the bodies have moved, moved scenery has been synced.
                s.Steps(1);
            }
        }
        Assert.True(hits > 5000, $"only {hits} answers hit scenery");
        // 40 steps of 2 passes over 400 rays make 32000 questions, so nearly half must be answered
        // from memory. A memo that just cast again each time would pass the comparisons but fail
        // here.
        Assert.True(rays.Sum(r => r.memo.Reused) > 15000, "the memo answered too little to be tested");
    }

    /// <summary>
    /// FirstOverlapAlong returns the index of the first point whose circle touches something, or
    /// -1; the reference finds it with one OverlapCircle per point.
    /// </summary>
    [Fact]
    public void FirstOverlapAlong_answers_what_asking_point_by_point_answers()
    {
        using var s = new PhysicsScene();
        StaticBox("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        StaticBox("Slope", new Vector2(3, 1), new Vector2(2, 0.3f), 30);
        StaticBox("Masked out", new Vector2(-2, 1), new Vector2(1, 1), layer: 8);
        StaticBox("Trigger", new Vector2(1, 2), new Vector2(1, 1)).IsTrigger = true;
        UShape(new Vector2(-4, 0));
        PhysicsScene.Ball(new Vector2(-3, 2.5f), 0.4f);
        PhysicsScene.Box(new Vector2(2, 2.5f), new Vector2(0.6f, 0.6f));
        s.Steps(1);
        var rand = new Random(5);
        var path = new List<Vector2>();
        int hits = 0, clear = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Arcs like the aim preview's, some passing just clear of a shape, a few with a point that is not a number.
            path.Clear();
            var p = new Vector2(rand.NextSingle() * 10 - 5, rand.NextSingle() * 3 + 0.2f);
            var v = new Vector2(rand.NextSingle() * 2 - 1, rand.NextSingle() * 2 - 0.5f) * 0.3f;
            // Paths have 0 to 59 points, so the empty path, which must give -1, is covered too.
            int n = rand.Next(0, 60);
            // The vertical step shrinks by 0.004 at each point, which bends the path downwards.
            for (int k = 0; k < n; k++) { path.Add(p); p += v; v.Y -= 0.004f; }
            // About one in ten of the longer paths gets the broken point, at a random index, so
            // there can be good points before and after it.
            if (n > 3 && rand.Next(10) == 0) path[rand.Next(n)] = new Vector2(float.NaN, 0);
            // About one in eight paths uses radius 0, which reduces the circle to a point.
            float radius = rand.Next(8) == 0 ? 0 : rand.NextSingle() * 0.3f;
            // Half the paths use the default layers, the other half everything except layer 8,
            // where the "Masked out" box is.
            int mask = rand.Next(2) == 0 ? Physics2D.DefaultRaycastLayers : ~(1 << 8);
            int expected = -1;
            for (int k = 0; k < path.Count && expected < 0; k++)
                if (Physics2D.OverlapCircle(path[k], radius, mask) != null) expected = k;
            Assert.Equal(expected, Physics2D.FirstOverlapAlong(path, radius, mask));
            // A hit at index 0 counts for neither side, nor does an empty path: neither shows that
            // a path was followed.
            if (expected > 0) hits++; else if (expected < 0 && n > 0) clear++;
        }
        // Both outcomes need a fair share, or an answer that was nearly constant could pass.
        Assert.True(hits > 300 && clear > 300, $"{hits} paths hit after their start, {clear} stayed clear");
    }
}
