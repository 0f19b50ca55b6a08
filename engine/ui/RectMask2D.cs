namespace Engine;

/// <summary>
/// Clips everything below it to its rectangle: children outside are not drawn there and cannot be hit
/// by raycasts there (a scrolling list inside a panel). Clipping uses the rectangle's axis-aligned bounds.
/// </summary>
public sealed class RectMask2D : Component
{
    /// <summary>Whether a canvas point is inside every live mask at or above this object.</summary>
    public static bool PassesMasks(GameObject go, System.Numerics.Vector2 canvasPoint)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask2D>();
            if (m == null || !m.IsActiveAndEnabled) continue;
            var r = m.GetComponent<RectTransform>();
            if (r != null && !r.CanvasRect.Contains(canvasPoint)) return false;
        }
        return true;
    }

    /// <summary>The clip rectangle in canvas units for drawing the object (the intersection of masks above it), or null.</summary>
    public static Rect? ClipFor(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask2D>();
            if (m == null || !m.IsActiveAndEnabled) continue;
            var r = m.GetComponent<RectTransform>();
            if (r == null) continue;
            var cr = r.CanvasRect;
            clip = clip is { } c ? Intersect(c, cr) : cr;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
