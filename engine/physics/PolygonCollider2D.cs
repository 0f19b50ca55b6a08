using System.Numerics;
using Clipper2Lib;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>
/// A filled shape from one or more closed paths (local space, any winding, concave allowed). Paths
/// combine even-odd, so a path inside another cuts a hole. The outline is cut into convex pieces
/// once per change of the paths; a path that encloses nothing gives no collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> paths = new() { new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) } };
    private List<Vector2[]>? pieces;

    public int PathCount => paths.Count;

    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    /// <summary>Replaces every path with this one.</summary>
    public void SetPath(Vector2[] path) => SetPaths(new[] { path });

    public void SetPath(int index, Vector2[] path)
    {
        while (paths.Count <= index) paths.Add(Array.Empty<Vector2>());
        paths[index] = (Vector2[])(path ?? Array.Empty<Vector2>()).Clone();
        PathsChanged();
    }

    public void SetPaths(IEnumerable<Vector2[]> newPaths)
    {
        paths.Clear();
        foreach (var p in newPaths) paths.Add((Vector2[])(p ?? Array.Empty<Vector2>()).Clone());
        PathsChanged();
    }

    /// <summary>The convex pieces (local space) the collider is made of, for tests and debug drawing.</summary>
    public IReadOnlyList<Vector2[]> ConvexPieces => pieces ??= PolygonDecomposition.ToConvex(paths, FillRule.EvenOdd, ConvexPolygon.MaxVertices);

    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        Span<Vector2> buffer = stackalloc Vector2[16];
        foreach (var piece in ConvexPieces)
        {
            var mapped = piece.Length <= buffer.Length ? buffer[..piece.Length] : new Vector2[piece.Length];
            for (int i = 0; i < piece.Length; i++) mapped[i] = Vector2.Transform(Offset + piece[i], localToBody);
            ConvexPolygon.AddShapes(mapped, density, shapes);
        }
    }

    private void PathsChanged()
    {
        pieces = null;
        ShapeChanged();
    }
}
