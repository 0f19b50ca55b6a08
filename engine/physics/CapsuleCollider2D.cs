using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule filling the box of <see cref="Size"/>: two half-discs joined by a rectangle along
/// <see cref="Direction"/>. When the box is shorter than it is wide along that direction, it is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    public Vector2 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }
    public CapsuleDirection2D Direction { get => direction; set { if (direction == value) return; direction = value; ShapeChanged(); } }

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float across = MathF.Abs(vertical ? size.X : size.Y);
        float along = MathF.Abs(vertical ? size.Y : size.X);
        float radius = across * 0.5f;
        float half = MathF.Max(0, along * 0.5f - radius);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        // The end discs take the scale across the capsule; the middle box is mapped exactly.
        var acrossWorld = Vector2.TransformNormal(side, localToBody).Length();
        float r = radius * acrossWorld;
        if (!(r > ConvexPolygon.WeldDistance)) return;
        var a = Offset + axis * half;
        var b = Offset - axis * half;
        shapes.Add(new CircleShape(r, density) { Position = Map(localToBody, a) });
        if (half <= 0) return;
        shapes.Add(new CircleShape(r, density) { Position = Map(localToBody, b) });
        Span<Vector2> box = stackalloc Vector2[4];
        box[0] = Vector2.Transform(a + side * radius, localToBody);
        box[1] = Vector2.Transform(a - side * radius, localToBody);
        box[2] = Vector2.Transform(b - side * radius, localToBody);
        box[3] = Vector2.Transform(b + side * radius, localToBody);
        ConvexPolygon.AddShapes(box, density, shapes);
    }
}
