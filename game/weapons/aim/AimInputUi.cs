using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Builds the battle screen's touch input: a full-screen transparent area, the joystick graphic
/// (hidden until a finger lands), and the bridge to <see cref="InputHandleGlobal"/>.
/// </summary>
public static class AimInputUi
{
    public sealed record Parts(Canvas Canvas, JoystickArea Area, Joystick Joystick, UpdateJoystickToInputHandleGlobal Bridge);

    /// <summary>Base diameter in canvas units (1280x720 reference); the knob travels the base's radius.</summary>
    public const float BaseSize = 200f;
    public const float KnobSize = 90f;

    public static Parts Create(Canvas? canvas = null, int sortingOrder = 10)
    {
        canvas ??= Canvas.Create("Aim Input", sortingOrder);

        var areaObject = new GameObject(JoystickArea.ObjectName, canvas.Transform);
        var areaRect = areaObject.AddComponent<RectTransform>().Stretch();
        // Transparent but hit-tested: the whole screen takes the finger.
        areaObject.AddComponent<Image>().Color = Color.Clear;

        var stickObject = new GameObject("Joystick", areaObject.Transform);
        var stickRect = stickObject.AddComponent<RectTransform>();
        stickRect.SizeDelta = new Vector2(BaseSize);
        var baseImage = stickObject.AddComponent<Image>();
        baseImage.Color = new Color(1f, 1f, 1f, 0.18f);
        baseImage.CornerRadius = BaseSize / 2;
        baseImage.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        baseImage.OutlineWidth = 4f;
        baseImage.RaycastTarget = false;

        var knobObject = new GameObject("Knob", stickObject.Transform);
        var knobRect = knobObject.AddComponent<RectTransform>();
        knobRect.SizeDelta = new Vector2(KnobSize);
        var knobImage = knobObject.AddComponent<Image>();
        knobImage.Color = new Color(1f, 1f, 1f, 0.7f);
        knobImage.CornerRadius = KnobSize / 2;
        knobImage.RaycastTarget = false;

        var joystick = stickObject.AddComponent(new Joystick { m_button = knobRect, m_moveRange = BaseSize / 2 });
        var area = areaObject.AddComponent(new JoystickArea { joystick = joystick, m_rect = areaRect });
        var bridge = areaObject.AddComponent(new UpdateJoystickToInputHandleGlobal { joystick = joystick });
        stickObject.SetActive(false);
        return new Parts(canvas, area, joystick, bridge);
    }
}
