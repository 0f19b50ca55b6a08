/*
 * Checks which objects receive pointer events, and in what order, by playing down, move and up
 * frames through a UiFixture. Small handler components append "event:name" entries to the static
 * Recorder.Log, and the tests compare that log as a whole, so an extra event fails as surely as a
 * missing one. Points given to Frame and Click are in canvas units with y up. The button test
 * counts clicks and reads the visual state instead.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The log is static and outlives a test. xUnit makes a new instance for each test, so this
    /// empties it every time.
    /// </summary>
    public PointerEventTests() => Recorder.Log.Clear();

    [Fact]
    public void DragPastTheThresholdBeginsDragsAndEndsOnTheSameTarget()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var area = UiFixture.Box(canvas.Transform, "area", 0, 0, 1280, 720).GameObject.AddComponent<Recorder>();

        f.Frame("down", new Vector2(100, 100));
        f.Frame("move", new Vector2(102, 100));   // under the 5 px threshold: no drag yet
        // Now 50 px from the press, since √(40² + 30²) = 50. The drag begins and its first drag
        // event comes in the same frame.
        f.Frame("move", new Vector2(140, 130));
        f.Frame("move", new Vector2(150, 150));
        f.Frame("up", new Vector2(150, 150));

        // A drag does not cancel the click when the same object handles both and the release is
        // over it. The click falls between up and end.
        Assert.Equal(new[] { "down:area", "begin:area", "drag:area", "drag:area", "up:area", "click:area", "end:area" }, Recorder.Log);
        var last = area.Drags[^1];
        Assert.Equal(new Vector2(100, 100), last.PressPosition);
        Assert.Equal(new Vector2(150, 150), last.Position);
        // Measured from the previous frame's (140, 130), not from the press.
        Assert.Equal(new Vector2(10, 20), last.Delta);          // canvas units, y up
        Assert.Equal(new Vector2(10, -20), last.ScreenDelta);   // window pixels, y down
    }

    [Fact]
    public void ClickOnlyWhenReleasedOverThePressedTarget()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        UiFixture.Box(canvas.Transform, "a", 0, 0, 100, 100).GameObject.AddComponent<ClickOnly>();
        UiFixture.Box(canvas.Transform, "b", 200, 0, 100, 100).GameObject.AddComponent<ClickOnly>();

        // The only press and release on the same target, and so the only entry expected in the
        // log.
        f.Click(new Vector2(50, 50));
        f.Frame("down", new Vector2(50, 50));
        f.Frame("move", new Vector2(250, 50));
        f.Frame("up", new Vector2(250, 50));   // pressed a, released over b: no click
        f.Frame("down", new Vector2(500, 500));
        f.Frame("up", new Vector2(50, 50));    // pressed nothing: no click

        Assert.Equal(new[] { "click:a" }, Recorder.Log);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var button = UiFixture.Box(canvas.Transform, "button", 0, 0, 200, 100);
        button.GameObject.AddComponent<ClickOnly>();
        var icon = UiFixture.Box(button.Transform, "icon", 10, 10, 50, 50);

        f.Click(new Vector2(20, 20)); // the icon is hit; the button takes the click
        Assert.Equal(new[] { "click:button" }, Recorder.Log);
        Assert.NotNull(icon);
    }

    [Fact]
    public void ADragTakenByAParentCancelsTheChildsPress()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var list = UiFixture.Box(canvas.Transform, "list", 0, 0, 600, 600);
        list.GameObject.AddComponent<DragOnly>();
        UiFixture.Box(list.Transform, "item", 0, 0, 200, 200).GameObject.AddComponent<PressOnly>();

        // The item takes the press but handles no drag, so the drag goes to the list. The item
        // gets its up on the move frame, before the first drag, and no second one at release.
        f.Frame("down", new Vector2(50, 50));
        f.Frame("move", new Vector2(50, 150));
        f.Frame("up", new Vector2(50, 150));

        Assert.Equal(new[] { "down:item", "up:item", "drag:list", "end:list" }, Recorder.Log);
    }

    /// <summary>
    /// Has no begin handler, so the log shows no begin entry for the list.
    /// </summary>
    private sealed class DragOnly : Component, IDragHandler, IEndDragHandler
    {
        public void OnDrag(PointerEventData e) => Recorder.Log.Add("drag:" + Name);
        public void OnEndDrag(PointerEventData e) => Recorder.Log.Add("end:" + Name);
    }

    [Fact]
    public void ButtonClicksUnlessNotInteractableOrItsGroupForbidsIt()
    {
        var f = new UiFixture();
        var canvas = Canvas.Create();
        var img = UiFixture.Box(canvas.Transform, "button", 0, 0, 200, 100);
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A throwing listener must end up in the log without stopping the frame or the clicks that
        // follow.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));

        using var log = Log.Capture();
        f.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Assert.True(log.ContainsPart("broken listener"));

        // The click is split into its two frames so that the pressed look can be read in between.
        f.Frame("down", new Vector2(50, 50));
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, img.StateTint);
        Assert.Equal(button.PressedScale, img.StateScale);
        f.Frame("up", new Vector2(50, 50));
        Assert.Equal(2, clicks);

        button.Interactable = false;
        f.Click(new Vector2(50, 50));
        Assert.Equal(button.DisabledColor, img.StateTint);
        // Restored so that the group alone is what blocks the next click. The final count of 2
        // covers both blocked attempts.
        button.Interactable = true;
        img.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Click(new Vector2(50, 50));
        Assert.Equal(2, clicks);
    }
}
