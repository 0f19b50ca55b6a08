/*
 * Checks that anchor, pivot, size and anchored position combine into the right canvas rectangle.
 * Setup fixes the screen size before creating the canvas, and Child adds a bare RectTransform
 * under it.
 */
using System.Numerics;
using Tests.Support;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private static (HeadlessHost host, Canvas canvas) Setup(float w = 1280, float h = 720)
    {
        var host = TestHost.Headless("render-tests");
        host.Runtime.Input.ScreenSize = new Vector2(w, h);
        return (host, Canvas.Create());
    }

    private static RectTransform Child(Transform parent, string name = "child")
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Each axis works out as anchor · canvas size + position - pivot · size. For the top-left
    /// panel y = 720 - 24 - 210 = 486; for the bottom-right one x = 1280 - 10 - 200 = 1070.
    /// </summary>
    [Theory]
    // anchor, pivot, size, anchored position -> expected canvas rect (x, y, w, h) in a 1280x720 canvas
    [InlineData(0f, 1f, 0f, 1f, 620f, 210f, 24f, -24f, 24f, 486f, 620f, 210f)]   // top-left panel
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 590f, 335f, 100f, 50f)] // centred
    [InlineData(1f, 0f, 1f, 0f, 200f, 80f, -10f, 10f, 1070f, 10f, 200f, 80f)]      // bottom-right
    public void PlacesByAnchorPivotAndPosition(float ax, float ay, float px, float py, float w, float h, float x, float y,
        float ex, float ey, float ew, float eh)
    {
        var (_, canvas) = Setup();
        var r = Child(canvas.Transform);
        // Equal anchors make a single point, so SizeDelta is the whole size.
        r.AnchorMin = r.AnchorMax = new Vector2(ax, ay);
        r.Pivot = new Vector2(px, py);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        Assert.Equal(new Rect(ex, ey, ew, eh), r.CanvasRect);
    }
}
