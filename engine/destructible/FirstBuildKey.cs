using System.Numerics;

namespace Engine;

/// <summary>
/// The exact input of a destructible shape's first build (its polygons, bit for bit, and its crumb rules),
/// so <see cref="BuildCache"/> can hand out what that input built before. It keeps its own copy of the polygons.
/// </summary>
internal sealed class FirstBuildKey : IEquatable<FirstBuildKey>
{
    private readonly int[] bits;
    private readonly int hash;

    private FirstBuildKey(int[] bits, List<Polygon2D> pieces)
    {
        this.bits = bits;
        Pieces = pieces;
        var h = new HashCode();
        foreach (int b in bits) h.Add(b);
        hash = h.ToHashCode();
    }

    /// <summary>Copies of the polygons the key was made from.</summary>
    public List<Polygon2D> Pieces { get; }

    public static FirstBuildKey Of(IReadOnlyList<Polygon2D> pieces, CrumbRules crumbs)
    {
        var bits = new List<int> { BitConverter.SingleToInt32Bits(crumbs.MinArea), BitConverter.SingleToInt32Bits(crumbs.MinThickness), pieces.Count };
        var copies = new List<Polygon2D>(pieces.Count);
        foreach (var p in pieces)
        {
            Add(bits, p.Outer);
            bits.Add(p.Holes.Count);
            foreach (var h in p.Holes) Add(bits, h);
            copies.Add(new Polygon2D((Vector2[])p.Outer.Clone(), p.Holes.Select(h => (Vector2[])h.Clone())));
        }
        return new FirstBuildKey(bits.ToArray(), copies);
    }

    private static void Add(List<int> bits, Vector2[] path)
    {
        bits.Add(path.Length);
        foreach (var v in path)
        {
            bits.Add(BitConverter.SingleToInt32Bits(v.X));
            bits.Add(BitConverter.SingleToInt32Bits(v.Y));
        }
    }

    public bool Equals(FirstBuildKey? other) => other != null && other.hash == hash && other.bits.AsSpan().SequenceEqual(bits);
    public override bool Equals(object? obj) => Equals(obj as FirstBuildKey);
    public override int GetHashCode() => hash;
}
