/*
 * Checks where layout groups put their children, and how a rectangular mask limits hits and
 * drawing. The layout tests build a container and items, call Rebuild directly instead of stepping
 * a frame, and compare canvas rectangles. Those have y pointing up, so filling from the top means
 * counting down from the container's height.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutAndMaskTests
{
    /// <summary>
    /// Sets size and pivot but no position, which is left to the layout group.
    /// </summary>
    private static Image Item(Transform parent, string name, float w, float h, Vector2? pivot = null)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.RectTransform.SizeDelta = new Vector2(w, h);
        img.RectTransform.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return img;
    }

    [Fact]
    public void HorizontalGroupPlacesChildrenSideBySideCentredInThePadding()
    {
        _ = new UiFixture();
        var canvas = Canvas.Create();
        var row = UiFixture.Box(canvas.Transform, "row", 0, 0, 500, 200);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(20);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Item(row.Transform, "a", 100, 100);
        // A corner pivot beside a centred one shows that placement goes by the rectangle and not
        // by the pivot point.
        var b = Item(row.Transform, "b", 100, 60, new Vector2(0, 0));
        // An inactive child must take no room; counted, it would widen the block from 210 to 320.
        Item(row.Transform, "off", 100, 100).GameObject.SetActive(false);
        group.Rebuild();
        // Block 210 wide in 460 of room: starts 125 in from the padding, so at x = 145; rows centred in y.
        Assert.Equal(new Rect(145, 50, 100, 100), a.RectTransform.CanvasRect);
        // x is 145 + 100 + 10, and a height of 60 centred on y = 100 starts at 70.
        Assert.Equal(new Rect(255, 70, 100, 60), b.RectTransform.CanvasRect);
    }

    [Fact]
    public void VerticalAndGridGroupsFillFromTheTopLeft()
    {
        _ = new UiFixture();
        var canvas = Canvas.Create();
        var col = UiFixture.Box(canvas.Transform, "col", 0, 0, 300, 400);
        var v = col.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        var first = Item(col.Transform, "first", 300, 50);
        var second = Item(col.Transform, "second", 300, 50);
        v.Rebuild();
        // The top edge is at 400, so the first starts at 400 - 50 = 350 and the second at 350 - 5
        // - 50 = 295.
        Assert.Equal(new Rect(0, 350, 300, 50), first.RectTransform.CanvasRect);
        Assert.Equal(new Rect(0, 295, 300, 50), second.RectTransform.CanvasRect);

        var gridBox = UiFixture.Box(canvas.Transform, "grid", 400, 0, 400, 400);
        var grid = gridBox.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Columns = 3;
        var cells = Enumerable.Range(0, 4).Select(i => Item(gridBox.Transform, "c" + i, 80, 80)).ToList();
        grid.Rebuild();
        // An 80 item is centred in its 100 cell, which adds 10 on each side: x = 400 + 10 and y =
        // 400 - 100 + 10. The fourth item wraps to the second row, 100 lower.
        Assert.Equal(new Rect(410, 310, 80, 80), cells[0].RectTransform.CanvasRect);
        Assert.Equal(new Rect(610, 310, 80, 80), cells[2].RectTransform.CanvasRect);
        Assert.Equal(new Rect(410, 210, 80, 80), cells[3].RectTransform.CanvasRect);
    }

    [Fact]
    public void AMaskHidesChildrenOutsideItFromRaycastsAndClipsTheirDrawing()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var view = UiFixture.Box(canvas.Transform, "view", 0, 0, 200, 200);
        view.GameObject.AddComponent<RectMask2D>();
        var item = UiFixture.Box(view.Transform, "item", 150, 0, 200, 100); // half outside the view
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(f.ToScreen(new Vector2(180, 50)), hits);
        Assert.Equal(new[] { "item", "view" }, hits.Select(h => h.GameObject!.Name));
        // x = 300 is inside the item, which spans 150 to 350, but outside the view. The reused
        // list must also come back cleared.
        EventSystem.Current.RaycastAll(f.ToScreen(new Vector2(300, 50)), hits);
        Assert.Empty(hits);
        Assert.Equal(new Rect(0, 0, 200, 200), RectMask2D.ClipFor(item.GameObject));
        // A mask clips its children, not its own object.
        Assert.Null(RectMask2D.ClipFor(view.GameObject));
    }
}
