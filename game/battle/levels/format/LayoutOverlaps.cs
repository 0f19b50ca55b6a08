using System.Numerics;

namespace Game.Battle.Levels;

/// <summary>
/// Finds combatants standing inside solid objects and loose props laid into each other: both would be
/// thrown apart by the physics in the first frame, and a level must stand still until the first shot.
/// Shapes that only touch do not count (each is shrunk by <see cref="Slack"/> first).
/// </summary>
public static class LayoutOverlaps
{
    /// <summary>Metres a shape may press into another: resting contact, not overlap.</summary>
    public const float Slack = 0.03f;
    /// <summary>The standing body of a combatant: width, and height above the feet, metres.</summary>
    public static readonly Vector2 StandingBody = new(0.62f, 1.95f);

    public static Vector2[] WorldOutline(PropSpec p)
    {
        var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.At);
        return p.Shape.Outline().Select(v => Vector2.Transform(v, m)).ToArray();
    }

    public static Vector2[] StandingBox(Vector2 feet)
    {
        float h = StandingBody.X / 2;
        return new[] { feet + new Vector2(-h, 0), feet + new Vector2(h, 0), feet + new Vector2(h, StandingBody.Y), feet + new Vector2(-h, StandingBody.Y) };
    }

    /// <summary>Whether two simple polygons overlap by more than the slack.</summary>
    public static bool Overlap(Vector2[] a, Vector2[] b) => Intersects(Shrink(a), Shrink(b));

    private static bool Intersects(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < a.Length; i++)
            for (int j = 0; j < b.Length; j++)
                if (SegmentsCross(a[i], a[(i + 1) % a.Length], b[j], b[(j + 1) % b.Length])) return true;
        return Inside(a[0], b) || Inside(b[0], a);
    }

    /// <summary>Each vertex pulled towards the centroid so that touching edges stop touching.</summary>
    private static Vector2[] Shrink(Vector2[] p)
    {
        var c = Vector2.Zero;
        foreach (var v in p) c += v;
        c /= p.Length;
        var r = new Vector2[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var d = p[i] - c;
            float len = d.Length();
            r[i] = len <= Slack * 2 ? c : p[i] - d / len * Slack * 1.5f;
        }
        return r;
    }

    private static bool SegmentsCross(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        float d1 = Cross(s - r, p - r), d2 = Cross(s - r, q - r), d3 = Cross(q - p, r - p), d4 = Cross(q - p, s - p);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static bool Inside(Vector2 pt, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > pt.Y) != (poly[j].Y > pt.Y) &&
                pt.X < (poly[j].X - poly[i].X) * (pt.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
