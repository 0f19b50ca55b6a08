using System.Numerics;

namespace Engine;

/// <summary>
/// The one pointer (the mouse is a finger) as handlers see it. Screen values are window pixels with
/// y down; canvas values are canvas units with y up at the default 1280x720 reference scaling.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData() { }

    /// <summary>An event at a window point, for asking <see cref="EventSystem.RaycastAll(PointerEventData, List{RaycastResult})"/> what lies under it.</summary>
    public PointerEventData(Vector2 screenPosition) => ScreenPosition = screenPosition;

    public Vector2 ScreenPosition { get; set; }
    public Vector2 ScreenDelta { get; set; }
    public Vector2 PressScreenPosition { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The object that took the press (its down or click handler), if any.</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public bool IsPressed { get; set; }
    public int ClickCount { get; set; }
    /// <summary>A handler may mark the event used; the system itself does not read it.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
}
