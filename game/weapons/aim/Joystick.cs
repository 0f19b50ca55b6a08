using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The on-screen stick: turns the finger's position over its base into a two-axis value in −1..1
/// and moves its knob there. It takes its pointer events from the touch area around it, and raises
/// its own callbacks after it has updated itself.
/// </summary>
public sealed class Joystick : Component
{
    public RectTransform? m_button;
    public float m_moveRange = 100f;
    public AxisToUse m_axisToUse = AxisToUse.Both;
    public bool resetAxisToZeroOnDisable = true;
    public int m_canvasRenderMode;
    public Camera? m_camera;
    public Vector2 m_localPoint;
    public bool m_pointerDowned;
    public Vector2 m_axis;

    public Action? onPointerDown;
    public Action? onPointerUp;
    public Action? onPointerDrag;
    public Action? onPointerCancel;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Vector2 GetAxis() => m_axis;
    public float GetHorizontal() => m_axis.X;
    public float GetVertical() => m_axis.Y;

    public void OnPointerDown(PointerEventData eventData)
    {
        m_pointerDowned = true;
        CalculateLocalPoint(eventData);
        m_axis = JoystickMath.Axis(m_localPoint, m_moveRange);
        PlaceKnob(m_localPoint);
        onPointerDown?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_pointerDowned) return;
        CalculateLocalPoint(eventData);
        m_axis = JoystickMath.Axis(m_localPoint, m_moveRange);
        PlaceKnob(m_localPoint);
        onPointerDrag?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_pointerDowned = false;
        m_localPoint = Vector2.Zero;
        m_axis = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
        onPointerUp?.Invoke();
    }

    /// <summary>Lets go of a held stick without a release: the axis and knob go back to the middle and <see cref="onPointerCancel"/> is raised.</summary>
    public void Cancel()
    {
        if (!m_pointerDowned) return;
        m_pointerDowned = false;
        m_localPoint = Vector2.Zero;
        m_axis = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
        onPointerCancel?.Invoke();
    }

    public void CalculateLocalPoint(PointerEventData eventData) =>
        m_localPoint = JoystickMath.ClampLocalPoint(ScreenPointToLocalPointInRectangle(Rect, eventData.ScreenPosition), m_moveRange, m_axisToUse);

    /// <summary>The platform's screen-to-local conversion with this component's camera choice; a failed conversion is (0, 0).</summary>
    public Vector2 ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPosition) =>
        ScreenToLocal(rect, screenPosition, m_canvasRenderMode, m_camera);

    internal static Vector2 ScreenToLocal(RectTransform rect, Vector2 screenPosition, int renderMode, Camera? camera) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, renderMode == 1 ? camera : null, out var local)
            ? local
            : Vector2.Zero;

    /// <summary>Screen-space camera canvases (or any with a world camera) convert through that camera.</summary>
    internal static (int mode, Camera? camera) RenderModeOf(Component c)
    {
        var canvas = c.GetComponentInParent<Canvas>();
        if (canvas != null && (canvas.RenderMode == RenderMode.ScreenSpaceCamera || canvas.WorldCamera != null))
            return (1, canvas.WorldCamera);
        return (0, null);
    }

    protected override void Start() => (m_canvasRenderMode, m_camera) = RenderModeOf(this);

    protected override void OnDisable()
    {
        if (resetAxisToZeroOnDisable) m_axis = Vector2.Zero;
    }

    private void PlaceKnob(Vector2 p)
    {
        if (m_button != null) m_button.AnchoredPosition = p;
    }
}
