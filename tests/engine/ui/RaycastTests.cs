/*
 * Checks which UI objects lie under a point, and in what order. Every test lays out boxes, asks
 * NamesAt for a canvas point and compares the names from topmost to bottommost. The order depends
 * on canvas sorting order and on place in the hierarchy, and the tests also cover what makes an
 * object transparent to raycasts.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Reused by every NamesAt call in a test, so results also depend on RaycastAll replacing the
    /// old entries.
    /// </summary>
    private readonly List<RaycastResult> hits = new();

    /// <summary>
    /// Takes a canvas point and converts it to the window coordinates that RaycastAll expects. The
    /// names are copied out, so a later call cannot change them.
    /// </summary>
    private string[] NamesAt(UiFixture f, float x, float y)
    {
        EventSystem.Current.RaycastAll(f.ToScreen(new Vector2(x, y)), hits);
        return hits.Select(h => h.GameObject!.Name).ToArray();
    }

    [Fact]
    public void ListsEverythingUnderThePointTopmostFirst()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var back = UiFixture.Box(canvas.Transform, "back", 0, 0, 400, 400);
        UiFixture.Box(back.Transform, "child", 50, 50, 100, 100);
        UiFixture.Box(canvas.Transform, "later sibling", 80, 80, 100, 100);
        UiFixture.Box(canvas.Transform, "elsewhere", 600, 600, 50, 50);

        // (90, 90) is inside all three. A later sibling lies above an earlier one and also above
        // that one's children. (60, 60) misses the sibling, which starts at 80.
        Assert.Equal(new[] { "later sibling", "child", "back" }, NamesAt(f, 90, 90));
        Assert.Equal(new[] { "child", "back" }, NamesAt(f, 60, 60));
        Assert.Empty(NamesAt(f, 500, 500));
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsOnTopWhateverItsCreationOrder()
    {
        var f = new UiFixture();
        var top = Canvas.Create("top", sortingOrder: 5);
        var bottom = Canvas.Create("bottom", sortingOrder: 0);
        UiFixture.Box(top.Transform, "popup", 0, 0, 200, 200);
        UiFixture.Box(bottom.Transform, "hud", 0, 0, 200, 200);
        Assert.Equal(new[] { "popup", "hud" }, NamesAt(f, 10, 10));
        // The change counts for the very next raycast, without a frame in between.
        top.SortingOrder = -1;
        Assert.Equal(new[] { "hud", "popup" }, NamesAt(f, 10, 10));
    }

    [Fact]
    public void SkipsNonTargetsGroupsThatDoNotBlockAndInactiveObjects()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var area = UiFixture.Box(canvas.Transform, "touch area", 0, 0, 1280, 720);
        area.Color = Color.Clear; // invisible but still a target
        // The label covers the tested point yet is missing from the expected names: text is no
        // raycast target unless it is made one.
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.RectTransform.Place(Vector2.Zero, new Vector2(300, 300));
        var group = UiFixture.Box(canvas.Transform, "group", 0, 0, 300, 300);
        var inside = UiFixture.Box(group.Transform, "in group", 0, 0, 300, 300);
        var hidden = UiFixture.Box(canvas.Transform, "hidden", 0, 0, 300, 300);
        hidden.GameObject.SetActive(false);
        var noTarget = UiFixture.Box(canvas.Transform, "no target", 0, 0, 300, 300);
        noTarget.RaycastTarget = false;

        Assert.Equal(new[] { "in group", "group", "touch area" }, NamesAt(f, 10, 10));
        // Takes out the group's own image as well as the child inside it.
        group.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal(new[] { "touch area" }, NamesAt(f, 10, 10));
        Assert.True(EventSystem.Current.IsPointerOver(new Vector2(5, 715)));
    }

    [Fact]
    public void ScaledAndMovedRectanglesAreHitWhereTheyAreDrawn()
    {
        var f = new UiFixture(1920, 1080); // canvas scale 1.5
        var canvas = Canvas.Create();
        var panel = UiFixture.Box(canvas.Transform, "panel", 100, 100, 200, 100);
        // With the pivot at the centre, the scaling below shrinks the panel evenly around (200,
        // 150).
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        panel.RectTransform.AnchoredPosition = new Vector2(200, 150); // centre at canvas (200, 150)
        panel.Transform.LocalScale = new Vector2(0.5f, 0.5f);          // now spans 150..250 by 125..175
        Assert.Equal(new[] { "panel" }, NamesAt(f, 240, 170));
        // Inside the unscaled span of 100 to 300, so a hit test that ignored the scale would find
        // the panel here.
        Assert.Empty(NamesAt(f, 260, 150));
        Assert.Equal(1.5f, canvas.ScaleFactor);
    }
}
