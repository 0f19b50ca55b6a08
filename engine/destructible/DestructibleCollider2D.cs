using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// The collider of a destructible shape: the convex pieces its shape builder made, as they are. A new
/// set of pieces changes only the fixtures of the pieces that came or went (pieces are told apart by
/// identity, and the builder hands back the very arrays it kept), so a cut does not pull the whole
/// ground out of the broad phase, and bodies resting on the rest of it keep their contacts.
/// </summary>
public sealed class DestructibleCollider2D : Collider2D
{
    private static readonly List<Shape> shapeBuffer = new();
    private List<Vector2[]> pieces = new();
    // Shapes made per piece, in the order made (a piece the physics refuses makes none).
    private readonly List<int> shapeCounts = new();
    private readonly Dictionary<Vector2[], Fixture[]> fixturesOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Vector2[]> incoming = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector2[]> gone = new(), added = new();
    private readonly HashSet<Fixture> leaving = new();
    private readonly List<Fixture> made = new();

    public int PieceCount => pieces.Count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetPieces(List<Vector2[]> convexPieces)
    {
        pieces = convexPieces;
        if (fixturesOf.Count == 0 || !CanPatch(out var localToBody)) { ShapeChanged(); return; }
        incoming.Clear();
        foreach (var p in pieces)
            if (!incoming.Add(p)) { incoming.Clear(); ShapeChanged(); return; }
        // What is left in incoming afterwards is new; what the old set has and the new lacks is gone.
        gone.Clear();
        leaving.Clear();
        foreach (var (piece, fixtures) in fixturesOf)
        {
            if (incoming.Remove(piece)) continue;
            gone.Add(piece);
            foreach (var f in fixtures) leaving.Add(f);
        }
        if (incoming.Count == pieces.Count)
        {
            // Nothing kept (a shape set anew): one rebuild is cheaper than taking the fixtures off one by one.
            incoming.Clear();
            gone.Clear();
            leaving.Clear();
            ShapeChanged();
            return;
        }
        foreach (var piece in gone) fixturesOf.Remove(piece);
        if (gone.Count > 0 || incoming.Count > 0)
        {
            added.Clear();
            shapeCounts.Clear();
            shapeBuffer.Clear();
            foreach (var p in pieces)
            {
                if (!incoming.Contains(p)) continue;
                int before = shapeBuffer.Count;
                AddPieceShapes(p, localToBody, Density, shapeBuffer);
                added.Add(p);
                shapeCounts.Add(shapeBuffer.Count - before);
            }
            made.Clear();
            PatchFixtures(leaving, shapeBuffer, made);
            Assign(added, made, fresh: false);
        }
        shapeBuffer.Clear();
        incoming.Clear();
        leaving.Clear();
        gone.Clear();
        added.Clear();
        made.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void CreateShapes(in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        shapeCounts.Clear();
        foreach (var piece in pieces)
        {
            int before = shapes.Count;
            AddPieceShapes(piece, localToBody, density, shapes);
            shapeCounts.Add(shapes.Count - before);
        }
    }

    internal override void FixturesBuilt() => Assign(pieces, Fixtures, fresh: true);

    private void AddPieceShapes(Vector2[] piece, in Matrix3x2 localToBody, float density, List<Shape> shapes)
    {
        Span<Vector2> buffer = stackalloc Vector2[16];
        var mapped = piece.Length <= buffer.Length ? buffer[..piece.Length] : new Vector2[piece.Length];
        for (int i = 0; i < piece.Length; i++) mapped[i] = Vector2.Transform(Offset + piece[i], localToBody);
        ConvexPolygon.AddShapes(mapped, density, shapes);
    }

    /// <summary>Pairs pieces with the fixtures made for them, by the shape counts recorded while making them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Assign(List<Vector2[]> forPieces, List<Fixture> fixtures, bool fresh)
    {
        if (fresh) fixturesOf.Clear();
        int next = 0;
        for (int i = 0; i < forPieces.Count && i < shapeCounts.Count; i++)
        {
            int n = shapeCounts[i];
            var own = n == 0 ? Array.Empty<Fixture>() : new Fixture[n];
            for (int k = 0; k < n && next < fixtures.Count; k++) own[k] = fixtures[next++];
            fixturesOf[forPieces[i]] = own;
        }
    }
}
