/*
 * Relays one joystick's axis and callbacks into InputHandleGlobal's static members, so readers of
 * the hub need no reference to the stick.
 */
using Engine;

namespace Game.Weapons;

/// <summary>Copies the joystick's axis into the process-wide hub once a frame and forwards its callbacks there.</summary>
public sealed class UpdateJoystickToInputHandleGlobal : Component
{
    public Joystick? joystick;

    private bool subscribed;

    protected override void Awake() => Subscribe();

    /// <summary>
    /// Catches a joystick assigned after Awake; the subscribed flag stops a second subscription,
    /// which would raise every press twice.
    /// </summary>
    protected override void Start() => Subscribe();

    protected override void Update()
    {
        // Callbacks are forwarded at once but the axis only here, so a release handler still finds
        // the last copied aim in the hub, though the joystick has already zeroed its own.
        if (joystick != null) InputHandleGlobal.axis = joystick.m_axis;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || joystick == null) return;
        joystick.onPointerDown -= HandleDown;
        joystick.onPointerUp -= HandleUp;
        joystick.onPointerDrag -= HandleDrag;
        joystick.onPointerCancel -= HandleCancel;
    }

    private void Subscribe()
    {
        if (subscribed || joystick == null) return;
        joystick.onPointerDown += HandleDown;
        joystick.onPointerUp += HandleUp;
        joystick.onPointerDrag += HandleDrag;
        joystick.onPointerCancel += HandleCancel;
        subscribed = true;
    }

    private void HandleDown() => InputHandleGlobal.RaisePointerDown();
    private void HandleUp() => InputHandleGlobal.RaisePointerUp();
    private void HandleDrag() => InputHandleGlobal.RaisePointerDrag();
    private void HandleCancel() => InputHandleGlobal.RaisePointerCancel();
}
