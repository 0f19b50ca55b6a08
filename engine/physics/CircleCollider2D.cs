using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>A circle of <see cref="Radius"/> around the offset; under a non-uniform scale it takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        float r = radius * RadiusScale(localToBody);
        if (!(r > ConvexPolygon.WeldDistance)) return;
        shapes.Add(new CircleShape(r, density) { Position = Map(localToBody, Offset) });
    }
}
