using System.Numerics;
using Clipper2Lib;

namespace Engine;

/// <summary>
/// Fills polygons with triangles. Contours may wind either way, be concave and nest: overlapping
/// contours combine by the even-odd rule, so an inner contour is a hole. Clipper2 does the work
/// (union, then constrained triangulation); a single simple contour it refuses falls back to ear clipping.
/// </summary>
public static class Triangulator
{
    private const int DecimalPlaces = 4;

    public static Mesh Fill(IReadOnlyList<Vector2> contour) => Fill(new[] { contour });

    public static Mesh Fill(IEnumerable<IReadOnlyList<Vector2>> contours)
    {
        var paths = new PathsD();
        foreach (var c in contours)
        {
            if (c == null || c.Count < 3) continue;
            var p = new PathD(c.Count);
            foreach (var v in c) p.Add(new PointD(v.X, v.Y));
            paths.Add(p);
        }
        if (paths.Count == 0) return Mesh.Empty;

        var merged = Clipper.Union(paths, new PathsD(), FillRule.EvenOdd, DecimalPlaces);
        if (merged.Count > 0 && Clipper.Triangulate(merged, DecimalPlaces, out var tris, true) == TriangulateResult.success && tris.Count > 0)
            return FromTriangles(tris);
        return paths.Count == 1 ? EarClip(contours.First(c => c != null && c.Count >= 3)) : Mesh.Empty;
    }

    /// <summary>Ear clipping of one simple contour of either winding, O(n^2).</summary>
    public static Mesh EarClip(IReadOnlyList<Vector2> contour)
    {
        int n = contour.Count;
        if (n < 3) return Mesh.Empty;
        var verts = contour.ToArray();
        var idx = new List<int>(n);
        bool ccw = SignedArea(verts) > 0;
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        var tris = new List<int>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(verts[a], verts[b], verts[c]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (PointInTriangle(verts[k], verts[a], verts[b], verts[c])) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate remainder: keep what was filled
        }
        if (idx.Count == 3) { tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]); }
        return new Mesh(verts, null, tris.ToArray());
    }

    public static float SignedArea(IReadOnlyList<Vector2> c)
    {
        float a = 0;
        for (int i = 0, j = c.Count - 1; i < c.Count; j = i++) a += c[j].X * c[i].Y - c[i].X * c[j].Y;
        return a * 0.5f;
    }

    private static Mesh FromTriangles(PathsD tris)
    {
        // Share vertices that the triangles have in common so outlines and uvs stay consistent.
        var map = new Dictionary<(double, double), int>();
        var verts = new List<Vector2>(tris.Count + 2);
        var indices = new List<int>(tris.Count * 3);
        foreach (var t in tris)
        {
            if (t.Count != 3) continue;
            foreach (var p in t)
            {
                if (!map.TryGetValue((p.x, p.y), out int i))
                {
                    i = verts.Count;
                    verts.Add(new Vector2((float)p.x, (float)p.y));
                    map[(p.x, p.y)] = i;
                }
                indices.Add(i);
            }
        }
        return new Mesh(verts.ToArray(), null, indices.ToArray());
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
