using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>The collider of a destructible shape: the convex pieces its shape builder made, as they are.</summary>
public sealed class DestructibleCollider2D : Collider2D
{
    private List<Vector2[]> pieces = new();

    public int PieceCount => pieces.Count;

    internal void SetPieces(List<Vector2[]> convexPieces)
    {
        pieces = convexPieces;
        ShapeChanged();
    }

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        Span<Vector2> buffer = stackalloc Vector2[16];
        foreach (var piece in pieces)
        {
            var mapped = piece.Length <= buffer.Length ? buffer[..piece.Length] : new Vector2[piece.Length];
            for (int i = 0; i < piece.Length; i++) mapped[i] = Vector2.Transform(Offset + piece[i], localToBody);
            ConvexPolygon.AddShapes(mapped, density, shapes);
        }
    }
}
