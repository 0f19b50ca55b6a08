using System.Numerics;

namespace Engine;

/// <summary>Conversions between window pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A window point (pixels, y down) in the rectangle's local space (relative to its pivot, y up).
    /// The camera argument is accepted for familiarity; every canvas is screen space here.
    /// False, with (0, 0), when the rectangle has no canvas or cannot be inverted.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        var canvas = rect.Canvas;
        if (canvas == null) return false;
        if (!rect.CanvasToLocal(canvas.ScreenToCanvas(screenPoint), out var l)) return false;
        localPoint = l;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var l) && rect.Rect.Contains(l);

    /// <summary>The rectangle's corners in window pixels: bottom-left, top-left, top-right, bottom-right (as seen).</summary>
    public static void GetScreenCorners(RectTransform rect, Span<Vector2> corners)
    {
        rect.GetCanvasCorners(corners);
        var canvas = rect.Canvas;
        if (canvas == null) return;
        for (int i = 0; i < 4; i++) corners[i] = canvas.CanvasToScreen(corners[i]);
    }
}
