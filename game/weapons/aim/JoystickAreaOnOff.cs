using Engine;

namespace Game.Weapons;

/// <summary>The touch area of a fixed joystick: the stick is placed where the finger lands and stays there.</summary>
public sealed class JoystickAreaOnOff : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Joystick? joystick;
    public int m_canvasRenderMode;
    public Camera? m_camera;
    public RectTransform? m_rect;
    public bool pointerDowned;
    public System.Numerics.Vector2 joystickAnchoredPosDes;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (joystick == null) return;
        pointerDowned = true;
        m_rect ??= GetComponent<RectTransform>();
        joystickAnchoredPosDes = m_rect == null ? default : Joystick.ScreenToLocal(m_rect, eventData.ScreenPosition, m_canvasRenderMode, m_camera);
        joystick.Rect.AnchoredPosition = joystickAnchoredPosDes;
        joystick.GameObject.SetActive(true);
        joystick.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (pointerDowned) joystick?.OnDrag(eventData);
    }

    /// <summary>The stick goes off before it hears the release, so its own reset happens while hidden.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        pointerDowned = false;
        if (joystick == null) return;
        joystick.GameObject.SetActive(false);
        joystick.OnPointerUp(eventData);
    }

    protected override void Start()
    {
        (m_canvasRenderMode, m_camera) = Joystick.RenderModeOf(this);
        m_rect ??= GetComponent<RectTransform>();
    }
}
