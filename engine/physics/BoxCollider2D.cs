/*
 * Maps the four corners of an offset rectangle into body space for ConvexPolygon to turn into
 * shapes; a changed size rebuilds existing fixtures through ShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        var h = size * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), localToBody);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), localToBody);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), localToBody);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), localToBody);
        // The hull step restores counter-clockwise order after a mirroring scale or negative size;
        // a box below MinimumArea, such as one of zero width, adds no shape.
        ConvexPolygon.AddShapes(corners, density, shapes);
    }
}
