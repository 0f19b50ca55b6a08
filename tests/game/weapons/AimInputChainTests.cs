/*
 * Sends pointer events in window pixels through the engine's input and follows them to the
 * joystick, the touch area and the static hub InputHandleGlobal. Down, Move and Up each open an
 * input frame, place one event and step the host once, so a call is one whole frame. The hub list
 * records the order of the hub's events.
 */
using Tests.Support;
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

/// <summary>Finger on the screen to the hub: touch area, joystick and bridge in a real UI on a stepped clock.</summary>
public class AimInputChainTests : IDisposable
{
    private readonly HeadlessHost host = TestHost.Headless("aim-chain");
    private readonly AimInputUi.Parts ui;
    private readonly List<string> hub = new();

    public AimInputChainTests()
    {
        // The hub is static and outlives a test, so it is reset before the handlers are added, and
        // again in Dispose for whoever comes next.
        InputHandleGlobal.Reset();
        ui = AimInputUi.Create();
        InputHandleGlobal.onPointerDown += () => hub.Add("down");
        InputHandleGlobal.onPointerDrag += () => hub.Add("drag");
        InputHandleGlobal.onPointerUp += () => hub.Add("up");
        host.Step();
    }

    public void Dispose() => InputHandleGlobal.Reset();

    // Window pixels are y down; at 1280x720 a canvas unit is a pixel and the area's centre is (640, 360).
    private void Down(float x, float y) { host.Runtime.Input.BeginFrame(); host.Runtime.Input.PointerDown(new Vector2(x, y)); host.Step(); }
    private void Move(float x, float y) { host.Runtime.Input.BeginFrame(); host.Runtime.Input.PointerMove(new Vector2(x, y)); host.Step(); }
    private void Up(float x, float y) { host.Runtime.Input.BeginFrame(); host.Runtime.Input.PointerUp(new Vector2(x, y)); host.Step(); }

    [Fact]
    public void The_joystick_appears_under_the_finger_and_hides_on_release()
    {
        Assert.False(ui.Joystick.GameObject.ActiveSelf);
        Down(400, 500);
        Assert.True(ui.Joystick.GameObject.ActiveSelf);
        // Measured from the centre with y up: 400 - 640 = -240 and 360 - 500 = -140.
        Assert.Equal(new Vector2(-240, -140), ui.Joystick.Rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, InputHandleGlobal.axis);
        Assert.Equal(["down"], hub);

        Up(400, 500);
        Assert.False(ui.Joystick.GameObject.ActiveSelf);
        Assert.Equal(["down", "up"], hub);
    }

    [Fact]
    public void Dragging_far_gives_a_unit_axis_that_the_bridge_copies_once_a_frame()
    {
        Down(400, 500);
        Move(400, 250);                                   // 250 px up the screen from the base
        // The drag of 250 is cut to length 1, and the knob stops 100 from the base.
        Assert.Equal(new Vector2(0, 1), ui.Joystick.m_axis);
        Assert.Equal(new Vector2(0, 100), ui.Joystick.m_button!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), InputHandleGlobal.axis);
        Assert.Equal(["down", "drag"], hub);

        Up(400, 250);
        Assert.Equal(Vector2.Zero, ui.Joystick.m_axis);
        Assert.Equal(Vector2.Zero, ui.Joystick.m_button.AnchoredPosition);
        // The joystick zeroes its own axis on release; the hub's copy is read only after another
        // frame, when the bridge has copied it again.
        host.Step();
        Assert.Equal(Vector2.Zero, InputHandleGlobal.axis);
    }

    [Fact]
    public void The_floating_base_glides_after_the_finger_at_follow_speed()
    {
        Down(400, 500);
        var start = ui.Joystick.Rect.AnchoredPosition;     // (-240, -140)
        Move(650, 500);                                    // finger 250 to the right
        // Target: one travel (100) behind the finger; this frame moved 5/60 of the way there.
        Assert.Equal(new Vector2(-90, -140), ui.Area.joystickAnchoredPosDes);
        // The finger is at x = 10, so the target is 10 - 100 = -90, which is 150 from the start. A
        // share of 5/60 moves the base 12.5, to -227.5.
        float k = host.FrameDelta * ui.Area.followSpeed;
        Assert.Equal(start.X + (150f * k), ui.Joystick.Rect.AnchoredPosition.X, 3);
        // Each frame closes a share of the gap that is left, so the base nears -90 without a jump;
        // after 120 frames the rest is lost in the rounding to one decimal.
        host.Step(120);
        Assert.Equal(-90f, ui.Joystick.Rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_fixed_joystick_stays_where_the_finger_landed()
    {
        var area = ui.Area.GameObject;
        // The floating area is switched off before its fixed counterpart joins the same object, so
        // that only one of them handles the touch; the step lets the new component start first.
        ui.Area.Enabled = false;
        var onOff = area.AddComponent(new JoystickAreaOnOff { joystick = ui.Joystick });
        host.Step();
        Down(400, 500);
        Move(900, 500);
        host.Step(30);
        // The finger went 500 to the right, far beyond the knob's travel, yet 30 frames later the
        // base has not moved.
        Assert.Equal(new Vector2(-240, -140), ui.Joystick.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(1, 0), ui.Joystick.m_axis);
        Up(900, 500);
        Assert.False(ui.Joystick.GameObject.ActiveSelf);
        Assert.False(onOff.pointerDowned);
    }
}
