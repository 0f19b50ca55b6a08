using System.Numerics;

namespace Engine;

/// <summary>
/// Outlines of what an image draws, in the image's local rectangle (canvas units, y up), for the
/// window host to fill: the rounded rectangle, and for filled images the part shown by the fill.
/// Every result is a fan around its first point, which lies inside, so the host fills it as a fan;
/// and where a pressed button's state scale puts it and everything on it.
/// Buffers are the caller's and reused.
/// </summary>
public static class UiGeometry
{
    // UI is built on the main thread only, so one set of scratch buffers serves every call.
    private static readonly List<Vector2> kept = new();
    private static readonly List<(float Angle, Vector2 Point)> inside = new();
    private static readonly Comparison<(float Angle, Vector2 Point)> ByAngle = static (x, y) => x.Angle.CompareTo(y.Angle);

    /// <summary>The image's shape (rectangle or rounded rectangle) as a convex contour, counter-clockwise.</summary>
    public static void Shape(Rect r, float cornerRadius, List<Vector2> into)
    {
        ShapeGeometry.RoundedRectangle(r.Size, cornerRadius, CornerSegments(cornerRadius), r.Center, into);
    }

    /// <summary>
    /// The drawn part of an image as a fan: first point inside, then the contour. Empty when nothing shows.
    /// </summary>
    public static void Fill(Image image, Rect r, List<Vector2> fan, List<Vector2> scratch)
    {
        fan.Clear();
        Shape(r, image.CornerRadius, scratch);
        if (image.Type != ImageType.Filled || image.FillAmount >= 1f)
        {
            fan.Add(r.Center);
            fan.AddRange(scratch);
            fan.Add(scratch[0]);
            return;
        }
        float amount = image.FillAmount;
        if (amount <= 0) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                Linear(image, r, amount, scratch, fan);
                break;
            default:
                Radial(image, r, amount, scratch, fan);
                break;
        }
    }

    /// <summary>
    /// A pressed button shrinks with everything on it: each graphic at or above this one whose state
    /// scale is not 1 scales the drawing about its own centre (in canvas space), innermost first.
    /// </summary>
    public static Matrix3x2 WithStateScales(Graphic g, Matrix3x2 m)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var owner = t.GameObject.GetComponent<Graphic>();
            if (owner == null || owner.StateScale == 1f || !owner.IsActiveAndEnabled) continue;
            var rt = owner.RectTransform;
            var c = Vector2.Transform(rt.Rect.Center, rt.CanvasMatrix);
            m *= Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(owner.StateScale) * Matrix3x2.CreateTranslation(c);
        }
        return m;
    }

    private static int CornerSegments(float radius) => radius <= 0 ? 1 : Math.Clamp((int)(radius / 3f), 3, 12);

    private static void Linear(Image image, Rect r, float amount, List<Vector2> contour, List<Vector2> fan)
    {
        // Clip the shape to the filled band; convex clipped by a half-plane stays convex.
        bool horizontal = image.FillMethod == FillMethod.Horizontal;
        bool fromMax = image.FillOrigin == 1;
        float cut = horizontal
            ? (fromMax ? r.XMax - r.Width * amount : r.X + r.Width * amount)
            : (fromMax ? r.YMax - r.Height * amount : r.Y + r.Height * amount);
        kept.Clear();
        int n = contour.Count;
        for (int i = 0; i < n; i++)
        {
            var a = contour[i]; var b = contour[(i + 1) % n];
            float da = Side(a), db = Side(b);
            if (da >= 0) kept.Add(a);
            if ((da >= 0) != (db >= 0)) kept.Add(a + (b - a) * (da / (da - db)));
        }
        if (kept.Count < 3) return;
        var c = Vector2.Zero;
        foreach (var p in kept) c += p;
        fan.Add(c / kept.Count);
        fan.AddRange(kept);
        fan.Add(kept[0]);

        float Side(Vector2 p)
        {
            float v = horizontal ? p.X : p.Y;
            return fromMax ? v - cut : cut - v;
        }
    }

    private static void Radial(Image image, Rect r, float amount, List<Vector2> contour, List<Vector2> fan)
    {
        var center = r.Center;
        // Origin angles: bottom, right, top, left.
        float start = image.FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        float sweep = amount * MathF.Tau * (image.FillClockwise ? -1 : 1);
        fan.Add(center);
        fan.Add(RayHit(contour, center, start));
        // Walk the contour vertices in the sweep's direction, keeping those inside the swept angle.
        int n = contour.Count;
        inside.Clear();
        foreach (var p in contour)
        {
            float a = MathF.Atan2(p.Y - center.Y, p.X - center.X);
            float rel = Wrap(image.FillClockwise ? start - a : a - start);
            if (rel > 1e-5f && rel < MathF.Abs(sweep) - 1e-5f) inside.Add((rel, p));
        }
        inside.Sort(ByAngle);
        foreach (var (_, p) in inside) fan.Add(p);
        fan.Add(RayHit(contour, center, start + sweep));
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 RayHit(List<Vector2> contour, Vector2 o, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float best = float.MaxValue;
        int n = contour.Count;
        for (int i = 0; i < n; i++)
        {
            var a = contour[i]; var b = contour[(i + 1) % n];
            var e = b - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var w = a - o;
            float t = (w.X * e.Y - w.Y * e.X) / den;
            float s = (w.X * d.Y - w.Y * d.X) / den;
            if (t >= 0 && s >= -1e-5f && s <= 1 + 1e-5f && t < best) best = t;
        }
        return best == float.MaxValue ? o : o + d * best;
    }
}
