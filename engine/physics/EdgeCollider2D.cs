using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>An open chain of line segments through <see cref="Points"/> (local space); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>The chain's points; set a new array to change it (the collider keeps its own copy).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); ShapeChanged(); }
    }

    public int PointCount => points.Length;

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        var v = new Vertices(points.Length);
        float weld2 = ConvexPolygon.WeldDistance * ConvexPolygon.WeldDistance * 4;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var q = Map(localToBody, Offset + p);
            // The library refuses chains with (almost) repeated points.
            if (v.Count > 0 && (v[^1] - q).LengthSquared() < weld2) continue;
            v.Add(q);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) { shapes.Add(new EdgeShape(v[0], v[1])); return; }
        shapes.Add(new ChainShape(v, false));
    }
}
