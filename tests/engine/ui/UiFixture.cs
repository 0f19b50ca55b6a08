using System.Numerics;
using Tests.Support;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a 1280x720 screen and helpers to build UI and press the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(float w = 1280, float h = 720)
    {
        Host = TestHost.Headless("render-tests");
        Host.Runtime.Input.ScreenSize = new Vector2(w, h);
    }

    public HeadlessHost Host { get; }
    public InputState Input => Host.Runtime.Input;

    /// <summary>An image at a canvas-unit rectangle (bottom-left x, y and size), y up.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.RectTransform.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    /// <summary>Runs one frame with the pointer doing this at a canvas point (converted to window pixels).</summary>
    public void Frame(string what, Vector2 canvasPoint)
    {
        var px = ToScreen(canvasPoint);
        Input.BeginFrame();
        switch (what)
        {
            case "down": Input.PointerDown(px); break;
            case "up": Input.PointerUp(px); break;
            default: Input.PointerMove(px); break;
        }
        Host.Step();
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        var s = Input.ScreenSize;
        float k = Canvas.ScaleFor(s, Canvas.DefaultReferenceResolution);
        return new Vector2(canvasPoint.X * k, s.Y - canvasPoint.Y * k);
    }

    public void Click(Vector2 at) { Frame("down", at); Frame("up", at); }
}

/// <summary>Records every pointer event it receives, in order, as "kind:object".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly List<string> Log = new();
    /// <summary>What each drag saw (the event object itself is reused from frame to frame).</summary>
    public List<(Vector2 Position, Vector2 Delta, Vector2 ScreenDelta, Vector2 PressPosition)> Drags { get; } = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click:" + Name);
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin:" + Name);
    public void OnDrag(PointerEventData e) { Log.Add("drag:" + Name); Drags.Add((e.Position, e.Delta, e.ScreenDelta, e.PressPosition)); }
    public void OnEndDrag(PointerEventData e) => Log.Add("end:" + Name);
}

/// <summary>Presses and clicks, no drag.</summary>
internal sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => Recorder.Log.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Recorder.Log.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Recorder.Log.Add("click:" + Name);
}

/// <summary>Only clicks.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Recorder.Log.Add("click:" + Name);
}
