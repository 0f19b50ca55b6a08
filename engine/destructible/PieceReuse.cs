using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Engine;

/// <summary>
/// Keeps the convex pieces of a shape that a change did not reach. An island that comes back the same
/// keeps all its pieces. For the others, the changed region is what lies in the old islands or the new
/// ones but not both; old pieces clear of it are kept as they are, and only what the kept pieces leave
/// of the new islands is decomposed afresh. A hole in a level's ground then redoes a handful of pieces
/// near it, not the whole ground, and the physics keeps the fixtures of the rest (and their contacts).
/// </summary>
internal static class PieceReuse
{
    /// <summary>
    /// Parts of the changed region thinner than this (m) are rounding, not change: what <see cref="Snap"/>
    /// leaves of a rotated shape's outline coming back from a cut in world space.
    /// </summary>
    public const double NoiseThickness = 5e-4;

    /// <summary>
    /// Convex pieces for each fresh island, or null where it must be decomposed whole (nothing to reuse,
    /// or the pieces found do not add up to the island).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Vector2[]>?[] Reuse(IReadOnlyList<ShapeBuilder.Island> previous, List<Polygon2D> fresh)
    {
        var result = new List<Vector2[]>?[fresh.Count];
        var freshPaths = new Paths64[fresh.Count];
        for (int i = 0; i < fresh.Count; i++) freshPaths[i] = ToPaths(fresh[i]);
        var used = new bool[previous.Count];
        int unmatchedPrevious = previous.Count, unmatchedFresh = fresh.Count;
        for (int i = 0; i < fresh.Count; i++)
            for (int j = 0; j < previous.Count; j++)
            {
                if (used[j] || !SameIsland(freshPaths[i], previous[j].Polygon)) continue;
                used[j] = true;
                result[i] = new List<Vector2[]>(previous[j].ConvexPieces);
                unmatchedPrevious--;
                unmatchedFresh--;
                break;
            }
        if (unmatchedFresh == 0 || unmatchedPrevious == 0) return result;

        var before = new Paths64();
        var after = new Paths64();
        int oldPieces = 0;
        for (int j = 0; j < previous.Count; j++)
        {
            if (used[j]) continue;
            ClipperPaths.AddPolygon64(before, previous[j].Polygon);
            oldPieces += previous[j].ConvexPieces.Count;
        }
        // A fresh shape is one or two big pieces that any change reaches: nothing to keep.
        if (oldPieces <= 2) return result;
        for (int i = 0; i < fresh.Count; i++) if (result[i] == null) after.AddRange(freshPaths[i]);

        var changed = DropNoise(Clipper.Xor(before, after, FillRule.NonZero));
        var window = new Rect64(false);
        foreach (var path in changed) Grow(ref window, path);
        double scale = PolygonDecomposition.Scale;
        if (IsSet(window) && !AnyClear(previous, used, window, scale)) return result;

        var kept = new List<Vector2[]>();
        var redo = new Paths64();
        var reach = window;
        for (int j = 0; j < previous.Count; j++)
        {
            if (used[j]) continue;
            foreach (var piece in previous[j].ConvexPieces)
            {
                if (changed.Count == 0 || !BoxMeets(piece, window, scale)) { kept.Add(piece); continue; }
                var p = PolygonDecomposition.ToPath64(piece);
                if (p.Count < 3) continue;
                if (!RegionContact.Meets(p, changed)) { kept.Add(piece); continue; }
                redo.Add(p);
                Grow(ref reach, p);
            }
        }
        if (kept.Count == 0) return result;

        var made = new List<Vector2[]>(kept);
        if (changed.Count > 0)
        {
            // What the kept pieces leave of the new islands: the new islands within the redone pieces or the
            // changed region. Both lie in the box they reach, so the rest of a big ground is cut away first.
            var clip = new Paths64(redo.Count + changed.Count);
            clip.AddRange(redo);
            clip.AddRange(changed);
            var c = new Clipper64();
            c.AddSubject(Clipper.RectClip(new Rect64(reach.left - 1, reach.top - 1, reach.right + 1, reach.bottom + 1), after));
            c.AddClip(clip);
            var tree = new PolyTree64();
            c.Execute(ClipType.Intersection, FillRule.NonZero, tree);
            var regions = new List<Polygon2D>();
            ClipperPaths.Collect(tree, regions);
            foreach (var region in regions)
            {
                if (region.Area < ConvexPolygon.MinimumArea) continue;
                if (!ShapeBuilder.TryDecompose(region, made)) return result;
            }
        }

        var assigned = new List<Vector2[]>?[fresh.Count];
        int onlyHome = unmatchedFresh == 1 ? Array.FindIndex(result, r => r == null) : -1;
        foreach (var piece in made)
        {
            int home = onlyHome;
            if (home < 0)
            {
                var centre = Centre(piece);
                for (int i = 0; i < fresh.Count && home < 0; i++)
                    if (result[i] == null && fresh[i].Contains(centre)) home = i;
                if (home < 0) return result;
            }
            (assigned[home] ??= new List<Vector2[]>()).Add(piece);
        }
        for (int i = 0; i < fresh.Count; i++)
        {
            if (result[i] != null || assigned[i] == null) continue;
            // A safety net: pieces that do not cover their island are not trusted. The slack is what the
            // rounding along the outline can make (a grid unit along its length) and the dropped slivers.
            double area = 0;
            foreach (var p in assigned[i]!) area += ConvexPolygon.Area(p);
            double want = fresh[i].Area;
            double slack = 1e-4 + fresh[i].Perimeter / scale;
            if (Math.Abs(area - want) <= slack) result[i] = assigned[i];
        }
        return result;
    }

    private static bool IsSet(Rect64 box) => box.left <= box.right;

    private static void Grow(ref Rect64 box, Point64 p)
    {
        if (!IsSet(box)) { box = new Rect64(p.X, p.Y, p.X, p.Y); return; }
        box.left = Math.Min(box.left, p.X);
        box.right = Math.Max(box.right, p.X);
        box.top = Math.Min(box.top, p.Y);
        box.bottom = Math.Max(box.bottom, p.Y);
    }

    private static void Grow(ref Rect64 box, Path64 path)
    {
        foreach (var p in path) Grow(ref box, p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AnyClear(IReadOnlyList<ShapeBuilder.Island> previous, bool[] used, Rect64 window, double scale)
    {
        for (int j = 0; j < previous.Count; j++)
        {
            if (used[j]) continue;
            foreach (var piece in previous[j].ConvexPieces) if (!BoxMeets(piece, window, scale)) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool BoxMeets(Vector2[] piece, Rect64 box, double scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in piece)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // A grid unit of slack against the rounding between metres and grid.
        return maxX * scale + 1 >= box.left && minX * scale - 1 <= box.right && maxY * scale + 1 >= box.top && minY * scale - 1 <= box.bottom;
    }

    /// <summary>
    /// Moves points of the new paths that lie a grid unit from a point of the old islands onto it. A cut
    /// is made in world space: a rotated shape's untouched outline comes back rounded a unit off here and
    /// there, which would look like change all along it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snap(Paths64 paths, IReadOnlyList<ShapeBuilder.Island> previous)
    {
        var old = new HashSet<Point64>();
        foreach (var island in previous)
        {
            foreach (var v in island.Polygon.Outer) old.Add(Grid(v));
            foreach (var h in island.Polygon.Holes) foreach (var v in h) old.Add(Grid(v));
        }
        foreach (var path in paths)
            for (int i = 0; i < path.Count; i++)
            {
                var p = path[i];
                if (old.Contains(p)) continue;
                for (int k = 0; k < 8; k++)
                {
                    var q = new Point64(p.X + NeighbourX[k], p.Y + NeighbourY[k]);
                    if (old.Contains(q)) { path[i] = q; break; }
                }
            }
    }

    private static readonly int[] NeighbourX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] NeighbourY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private static Paths64 ToPaths(Polygon2D polygon)
    {
        var paths = new Paths64();
        ClipperPaths.AddPolygon64(paths, polygon);
        return paths;
    }

    /// <summary>Same outline and holes on the integer grid, whichever point each path starts from.</summary>
    private static bool SameIsland(Paths64 fresh, Polygon2D old)
    {
        if (fresh.Count != 1 + old.Holes.Count || fresh[0].Count != old.Outer.Length) return false;
        if (!SamePath(fresh[0], old.Outer)) return false;
        // Holes come out of the clipper in the same order for the same input; a different order only costs the reuse.
        for (int h = 0; h < old.Holes.Count; h++)
            if (fresh[h + 1].Count != old.Holes[h].Length || !SamePath(fresh[h + 1], old.Holes[h])) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SamePath(Path64 a, Vector2[] b)
    {
        int n = a.Count;
        if (n != b.Length || n == 0) return false;
        var first = Grid(b[0]);
        int start = -1;
        for (int i = 0; i < n; i++) if (a[i] == first) { start = i; break; }
        if (start < 0) return false;
        for (int k = 1; k < n; k++) if (a[(start + k) % n] != Grid(b[k])) return false;
        return true;
    }

    private static Point64 Grid(Vector2 v) => new((long)Math.Round(v.X * PolygonDecomposition.Scale), (long)Math.Round(v.Y * PolygonDecomposition.Scale));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Paths64 DropNoise(Paths64 region)
    {
        // Outlines and holes alike: a thin hole in a real change is as much rounding as a thin outline.
        var kept = new Paths64(region.Count);
        double scale = PolygonDecomposition.Scale;
        foreach (var path in region)
        {
            double area = Math.Abs(Clipper.Area(path)) / (scale * scale);
            double perimeter = 0;
            for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
            {
                double dx = path[i].X - path[j].X, dy = path[i].Y - path[j].Y;
                perimeter += Math.Sqrt(dx * dx + dy * dy) / scale;
            }
            if (perimeter > 0 && 2 * area / perimeter >= NoiseThickness) kept.Add(path);
        }
        return kept;
    }

    private static Vector2 Centre(Vector2[] piece)
    {
        var s = Vector2.Zero;
        foreach (var p in piece) s += p;
        return s / piece.Length;
    }
}
