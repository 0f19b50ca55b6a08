using System.Numerics;

namespace Engine;

/// <summary>
/// Contours of the basic shapes (counter-clockwise, in metres) and the meshes drawn from them:
/// convex fills as fans, outlines as mitred strokes centred on the contour.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Segments for a full circle of this radius: smooth at battle zoom, cheap for small ones.</summary>
    public static int SegmentsFor(float radius) => Math.Clamp((int)MathF.Ceiling(radius * 48f), 16, 96);

    public static Vector2[] Circle(float radius, int segments = 0, Vector2 center = default)
    {
        if (segments <= 0) segments = SegmentsFor(radius);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    public static Vector2[] Rectangle(Vector2 size, Vector2 center = default)
    {
        var h = size * 0.5f;
        return new[] { center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y), center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y) };
    }

    /// <summary>A rectangle with quarter-circle corners; the radius is limited to half the shorter side.</summary>
    public static Vector2[] RoundedRectangle(Vector2 size, float radius, int cornerSegments = 8, Vector2 center = default)
    {
        var pts = new List<Vector2>(4 * (Math.Max(1, cornerSegments) + 1));
        RoundedRectangle(size, radius, cornerSegments, center, pts);
        return pts.ToArray();
    }

    /// <summary>The same contour into a reused list (cleared first): UI outlines are rebuilt every frame.</summary>
    public static void RoundedRectangle(Vector2 size, float radius, int cornerSegments, Vector2 center, List<Vector2> into)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= 1e-5f)
        {
            var s = size * 0.5f;
            into.Add(center + new Vector2(-s.X, -s.Y));
            into.Add(center + new Vector2(s.X, -s.Y));
            into.Add(center + new Vector2(s.X, s.Y));
            into.Add(center + new Vector2(-s.X, s.Y));
            return;
        }
        cornerSegments = Math.Max(1, cornerSegments);
        var h = size * 0.5f - new Vector2(radius);
        for (int c = 0; c < 4; c++)
        {
            // Corner centres counter-clockwise from the bottom right.
            var corner = c switch { 0 => new Vector2(h.X, -h.Y), 1 => new Vector2(h.X, h.Y), 2 => new Vector2(-h.X, h.Y), _ => new Vector2(-h.X, -h.Y) };
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = start + i * (MathF.PI / 2) / cornerSegments;
                var p = center + corner + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                // A side of zero length (a pill shape) would repeat a point; strokes need distinct points.
                if (into.Count > 0 && Vector2.DistanceSquared(into[^1], p) < 1e-10f) continue;
                into.Add(p);
            }
        }
        if (into.Count > 1 && Vector2.DistanceSquared(into[^1], into[0]) < 1e-10f) into.RemoveAt(into.Count - 1);
    }

    /// <summary>A capsule: the segment a-b thickened by the radius, with round ends.</summary>
    public static Vector2[] Capsule(Vector2 a, Vector2 b, float radius, int capSegments = 0)
    {
        if (capSegments <= 0) capSegments = Math.Max(8, SegmentsFor(radius) / 2);
        var d = b - a;
        float angle = d.LengthSquared() < 1e-12f ? MathF.PI / 2 : MathF.Atan2(d.Y, d.X);
        var pts = new Vector2[2 * (capSegments + 1)];
        int k = 0;
        // End cap around b from -90 to +90 degrees relative to the axis, then around a.
        for (int i = 0; i <= capSegments; i++)
        {
            float t = angle - MathF.PI / 2 + i * MathF.PI / capSegments;
            pts[k++] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        }
        for (int i = 0; i <= capSegments; i++)
        {
            float t = angle + MathF.PI / 2 + i * MathF.PI / capSegments;
            pts[k++] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        }
        return pts;
    }

    /// <summary>Fan fill of a convex contour.</summary>
    public static Mesh FillConvex(Vector2[] contour)
    {
        if (contour.Length < 3) return Mesh.Empty;
        var idx = new int[(contour.Length - 2) * 3];
        for (int i = 1, k = 0; i < contour.Length - 1; i++)
        {
            idx[k++] = 0; idx[k++] = i; idx[k++] = i + 1;
        }
        return new Mesh(contour, null, idx);
    }

    /// <summary>
    /// A closed stroke of the given width centred on the contour. Joins are mitred up to twice the
    /// width; sharper corners are bevelled so spikes never shoot out of thin wedges.
    /// </summary>
    public static Mesh Stroke(IReadOnlyList<Vector2> contour, float width, bool closed = true)
    {
        int n = contour.Count;
        if (n < 2 || width <= 0) return Mesh.Empty;
        float half = width * 0.5f;
        var verts = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            var p = contour[i];
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var prev = contour[(i - 1 + n) % n];
            var next = contour[(i + 1) % n];
            Vector2 n0 = hasPrev ? Normal(prev, p) : Normal(p, next);
            Vector2 n1 = hasNext ? Normal(p, next) : n0;
            var m = n0 + n1;
            float len = m.Length();
            Vector2 offset;
            if (len < 1e-5f) offset = n0 * half;
            else
            {
                m /= len;
                float cos = Vector2.Dot(m, n1);
                float miter = cos > 1e-3f ? half / cos : half * 2;
                offset = m * MathF.Min(miter, width * 2f);
            }
            verts[2 * i] = p + offset;
            verts[2 * i + 1] = p - offset;
        }
        int segs = closed ? n : n - 1;
        var idx = new int[segs * 6];
        for (int i = 0, k = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            idx[k++] = 2 * i; idx[k++] = 2 * i + 1; idx[k++] = 2 * j;
            idx[k++] = 2 * j; idx[k++] = 2 * i + 1; idx[k++] = 2 * j + 1;
        }
        return new Mesh(verts, null, idx);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-7f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }
}
