using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>
/// From loose pieces to what a destructible shape needs: clean islands (outlines with holes, no
/// crumbs), convex pieces for colliders and the matching triangles for drawing. Every step works on
/// the integer grid so shared edges stay exact; pieces the physics cannot take (slivers under a square
/// millimetre) are left out of the drawing too.
/// <para>
/// The methods a cut runs through, here and in the slicer, the decomposition and the collider, are
/// compiled optimized on first use (<see cref="MethodImplOptions.AggressiveOptimization"/>). A level
/// cuts a handful of holes: far too few calls for the runtime's tiering ever to optimize them, and
/// unoptimized they took several times as long, most of an explosion chain's frame.
/// </para>
/// </summary>
public static class ShapeBuilder
{
    public sealed class Island
    {
        public Island(Polygon2D polygon, List<Vector2[]> convexPieces)
        {
            Polygon = polygon;
            ConvexPieces = convexPieces;
        }

        public Polygon2D Polygon { get; }
        public List<Vector2[]> ConvexPieces { get; }
        public float Area => Polygon.Area;
    }

    /// <summary>Cleans the pieces (overlaps merged, self-intersections resolved, any winding), drops crumbs and decomposes each island.</summary>
    public static List<Island> Build(IEnumerable<Polygon2D> pieces, CrumbRules crumbs, out int crumbsRemoved) => Build(pieces, crumbs, null, out crumbsRemoved);

    /// <summary>
    /// As <see cref="Build(IEnumerable{Polygon2D}, CrumbRules, out int)"/>, keeping the convex pieces of
    /// <paramref name="previous"/> (the shape's islands before the change) that the change did not reach:
    /// the same arrays, so the collider keeps their fixtures.
    /// </summary>
    public static List<Island> Build(IEnumerable<Polygon2D> pieces, CrumbRules crumbs, IReadOnlyList<Island>? previous, out int crumbsRemoved)
    {
        if (!BuildCache.Enabled || previous is { Count: > 0 }) return BuildNew(pieces, crumbs, previous, out crumbsRemoved);
        var key = FirstBuildKey.Of(pieces as IReadOnlyList<Polygon2D> ?? pieces.ToList(), crumbs);
        if (!firstBuilds.TryGetValue(key, out var kept))
        {
            var built = BuildNew(key.Pieces, crumbs, null, out int removed);
            kept = (Copy(built), removed);
            if (firstBuilds.Count < 1024) firstBuilds[key] = kept;
        }
        crumbsRemoved = kept.CrumbsRemoved;
        return Copy(kept.Islands);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FirstBuildKey, (List<Island> Islands, int CrumbsRemoved)> firstBuilds = new();

    internal static void ForgetFirstBuilds() => firstBuilds.Clear();

    private static List<Island> Copy(List<Island> islands)
    {
        var copy = new List<Island>(islands.Count);
        foreach (var i in islands)
        {
            var pieces = new List<Vector2[]>(i.ConvexPieces.Count);
            foreach (var p in i.ConvexPieces) pieces.Add((Vector2[])p.Clone());
            copy.Add(new Island(new Polygon2D((Vector2[])i.Polygon.Outer.Clone(), i.Polygon.Holes.Select(h => (Vector2[])h.Clone())), pieces));
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Island> BuildNew(IEnumerable<Polygon2D> pieces, CrumbRules crumbs, IReadOnlyList<Island>? previous, out int crumbsRemoved)
    {
        crumbsRemoved = 0;
        var subject = ClipperPaths.ToPaths64(pieces);
        var islands = new List<Island>();
        if (subject.Count == 0) return islands;
        if (previous is { Count: > 0 }) PieceReuse.Snap(subject, previous);
        var c = new Clipper64();
        c.AddSubject(subject);
        var tree = new PolyTree64();
        c.Execute(ClipType.Union, FillRule.NonZero, tree);
        var polys = new List<Polygon2D>();
        ClipperPaths.Collect(tree, polys);
        var solid = new List<Polygon2D>(polys.Count);
        foreach (var poly in polys)
        {
            if (crumbs.IsCrumb(poly)) crumbsRemoved++;
            else solid.Add(poly);
        }
        var reused = previous is { Count: > 0 } && solid.Count > 0 ? PieceReuse.Reuse(previous, solid) : null;
        for (int i = 0; i < solid.Count; i++)
        {
            var convex = reused?[i] ?? Decompose(solid[i]);
            if (convex.Count == 0) { crumbsRemoved++; continue; }
            islands.Add(new Island(solid[i], convex));
        }
        return islands;
    }

    /// <summary>Triangles of every island's convex pieces, with texture coordinates from the position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ShapeMesh Mesh(IReadOnlyList<Island> islands, float textureSize)
    {
        int vertexCount = 0, triangleCount = 0, outlineCount = 0;
        foreach (var island in islands)
        {
            foreach (var p in island.ConvexPieces) { vertexCount += p.Length; triangleCount += p.Length - 2; }
            outlineCount += 1 + island.Polygon.Holes.Count;
        }
        if (vertexCount == 0) return ShapeMesh.Empty;
        var vertices = new Vector2[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new int[triangleCount * 3];
        var outlines = new Vector2[outlineCount][];
        float inv = textureSize > 0 ? 1f / textureSize : 1f;
        int v = 0, t = 0, o = 0;
        foreach (var island in islands)
        {
            foreach (var piece in island.ConvexPieces)
            {
                int first = v;
                foreach (var p in piece) { vertices[v] = p; uvs[v] = p * inv; v++; }
                for (int k = 1; k + 1 < piece.Length; k++)
                {
                    indices[t++] = first;
                    indices[t++] = first + k;
                    indices[t++] = first + k + 1;
                }
            }
            outlines[o++] = island.Polygon.Outer;
            foreach (var h in island.Polygon.Holes) outlines[o++] = h;
        }
        return new ShapeMesh(vertices, uvs, indices, outlines);
    }

    /// <summary>Convex pieces (counter-clockwise, within the physics vertex limit) of one clean island.</summary>
    public static List<Vector2[]> Decompose(Polygon2D island)
    {
        var result = new List<Vector2[]>();
        if (!TryDecompose(island, result))
        {
            Log.Warning($"destructible: a piece of area {island.Area:F4} m² could not be triangulated and was dropped");
            result.Clear();
        }
        return result;
    }

    /// <summary>Adds the convex pieces of a clean polygon to <paramref name="into"/>; false (nothing added) when it cannot be triangulated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool TryDecompose(Polygon2D island, List<Vector2[]> into)
    {
        var paths = new Paths64();
        ClipperPaths.AddPolygon64(paths, island);
        var tris = new List<Point64[]>();
        if (!PolygonDecomposition.Triangulate(paths, tris))
        {
            // Near-degenerate input (a hole touching the outline at a point, say) can upset the
            // triangulator; a slightly simplified outline usually goes through.
            tris.Clear();
            var simpler = Clipper.Union(Clipper.SimplifyPaths(paths, 2.0, true), FillRule.NonZero);
            if (!PolygonDecomposition.Triangulate(simpler, tris)) return false;
        }
        foreach (var poly in PolygonDecomposition.MergeConvex(tris, ConvexPolygon.MaxVertices))
        {
            var pts = new Vector2[poly.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = PolygonDecomposition.ToVector(poly[i]);
            // What the physics accepts is what gets drawn.
            var hull = ConvexPolygon.Hull(pts);
            if (hull.Count < 3 || ConvexPolygon.Area(hull) < ConvexPolygon.MinimumArea || hull.Count > ConvexPolygon.MaxVertices) continue;
            into.Add(hull.ToArray());
        }
        return true;
    }
}
