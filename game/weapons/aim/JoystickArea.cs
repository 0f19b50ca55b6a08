using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The full-screen touch area of a floating joystick: the stick appears under the finger and its
/// base glides after the finger, never aiming to be farther than the knob's travel from it.
/// </summary>
public sealed class JoystickArea : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Joystick? joystick;
    public float followSpeed = 5f;
    public int m_canvasRenderMode;
    public Camera? m_camera;
    public RectTransform? m_rect;
    public bool pointerDowned;
    public Vector2 joystickAnchoredPosDes;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (joystick == null) return;
        pointerDowned = true;
        joystickAnchoredPosDes = FingerInArea(eventData);
        joystick.Rect.AnchoredPosition = joystickAnchoredPosDes;
        joystick.GameObject.SetActive(true);
        joystick.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (joystick == null || !pointerDowned) return;
        var finger = FingerInArea(eventData);
        joystickAnchoredPosDes = JoystickMath.FollowTarget(joystick.Rect.AnchoredPosition, finger, joystick.m_moveRange);
        joystick.OnDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A press called off by Cancel ends with no release: the finger lifting later fires nothing.
        if (!pointerDowned) return;
        pointerDowned = false;
        if (joystick == null) return;
        joystick.OnPointerUp(eventData);
        joystick.GameObject.SetActive(false);
    }

    /// <summary>Calls off a held aim (the game pauses under the finger); nothing fires when the finger lifts.</summary>
    public void Cancel()
    {
        if (!pointerDowned) return;
        pointerDowned = false;
        if (joystick == null) return;
        joystick.Cancel();
        joystick.GameObject.SetActive(false);
    }

    public const string ObjectName = "Joystick Area";

    /// <summary>Calls off the held aim of the scene's touch area, if it has one.</summary>
    public static void CancelHeld() => GameObject.Find(ObjectName)?.GetComponent<JoystickArea>()?.Cancel();

    protected override void Start()
    {
        (m_canvasRenderMode, m_camera) = Joystick.RenderModeOf(this);
        m_rect ??= GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (!pointerDowned || joystick == null) return;
        var rect = joystick.Rect;
        // At speed 5 a frame of 0.02 s covers a tenth of the distance left, so the base slows as
        // it nears the target.
        rect.AnchoredPosition = JoystickMath.Glide(rect.AnchoredPosition, joystickAnchoredPosDes, Time.DeltaTime, followSpeed);
    }

    private Vector2 FingerInArea(PointerEventData e)
    {
        m_rect ??= GetComponent<RectTransform>();
        return m_rect == null ? Vector2.Zero : Joystick.ScreenToLocal(m_rect, e.ScreenPosition, m_canvasRenderMode, m_camera);
    }
}
