/*
 * Measures how far a world point lies from a collider by taking the smallest distance over its
 * fixtures. Each fixture query moves the point into the body's local frame, then picks a formula
 * by shape type, so stored vertices need no transforming. Polygons, edges and chains all end in
 * the point-to-segment helper. Positive infinity means nothing measurable, and drops out of the
 * minimum.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Exact distances from a point to collider shapes, on the shapes as built (not their bounding boxes
/// and without the library's polygon skin), allocation-free for the per-frame queries.
/// </summary>
internal static class ShapeQueries
{
    public static float Distance(Collider2D collider, Vector2 point)
    {
        float best = float.PositiveInfinity;
        foreach (var f in collider.Fixtures) best = MathF.Min(best, Distance(f, point));
        return best;
    }

    /// <summary>Distance from a world point to the fixture's surface; 0 when inside.</summary>
    public static float Distance(Fixture f, Vector2 point)
    {
        var body = f.Body;
        if (body == null) return float.PositiveInfinity;
        var wp = point.ToAether();
        var p = body.GetLocalPoint(ref wp);
        switch (f.Shape)
        {
            case CircleShape c:
                return MathF.Max(0, (p - c.Position).Length() - c.Radius);
            case PolygonShape poly:
                return PolygonDistance(poly, p);
            case EdgeShape e:
                return SegmentDistance(p, e.Vertex1, e.Vertex2);
            case ChainShape chain:
            {
                var v = chain.Vertices;
                float best = float.PositiveInfinity;
                // There is no wrap from last vertex to first, so a closed outline must repeat its
                // first vertex.
                for (int i = 0; i + 1 < v.Count; i++) best = MathF.Min(best, SegmentDistance(p, v[i], v[i + 1]));
                return best;
            }
            default:
                return float.PositiveInfinity;
        }
    }

    private static float PolygonDistance(PolygonShape poly, AVector2 p)
    {
        var v = poly.Vertices;
        var n = poly.Normals;
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
        {
            var d = p - v[i];
            // Being in front of one face is enough to be outside; this relies on convex polygons
            // with outward normals.
            if (d.X * n[i].X + d.Y * n[i].Y > 0) { inside = false; break; }
        }
        if (inside) return 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < v.Count; i++) best = MathF.Min(best, SegmentDistance(p, v[i], v[(i + 1) % v.Count]));
        return best;
    }

    private static float SegmentDistance(AVector2 p, AVector2 a, AVector2 b)
    {
        float abx = b.X - a.X, aby = b.Y - a.Y;
        float apx = p.X - a.X, apy = p.Y - a.Y;
        float len2 = abx * abx + aby * aby;
        // The projection is clamped to the segment: for a (0,0), b (4,0), p (6,3), t is 1.5,
        // becomes 1, and the distance is √13. A zero-length segment uses t = 0, avoiding division
        // by zero.
        float t = len2 > 0 ? Math.Clamp((apx * abx + apy * aby) / len2, 0, 1) : 0;
        float dx = apx - t * abx, dy = apy - t * aby;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
