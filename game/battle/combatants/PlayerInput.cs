using Game.Weapons;
using Engine;
using Korvo.EventDispatcherSystem;

namespace Game.Battle;

/// <summary>
/// The player's side of the aim input, on the character of each level: pressing the joystick
/// shows the preview and widens the camera, dragging aims, releasing fires. It listens to the
/// process-wide hub only while it lives, so only the current level's character takes input.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Knob travel (as a share of its range) below which a drag does not aim, so a resting finger's jitter cannot swing the gun.</summary>
    public const float AimDeadZone = 0.3f;

    public CharacterController? characterController;
    public Action? onJoysticDownAction;
    public Action? onJoysticUpAction;
    public Action? onJoysticDragAction;
    public Action? onJoysticCancelAction;

    public void OnJoystickDown()
    {
        // A won or lost level takes no aim: a tap then only cuts the win wait short.
        if (characterController is { IsAlive: false } or { isWin: true }) return;
        if (!TryGetPreview(out var preview)) return;
        preview.TurnOn();
        CameraControllerCS.Instance?.ZoomOut();
        this.PostEvent(EventID.Battle.OnPlayerStartAim);
    }

    public void OnJoystickDrag()
    {
        if (InputHandleGlobal.axis.Length() < AimDeadZone) return;
        float aimDelta = GetAimDelta();
        characterController?.Aim(aimDelta);
    }

    /// <summary>Every release fires, dragged or not; the character decides whether a shot really leaves.</summary>
    public void OnJoystickUp()
    {
        if (!TryGetPreview(out var preview)) return;
        preview.TurnOff();
        characterController!.Fire();
        CameraControllerCS.Instance?.ZoomToNormal();
    }

    /// <summary>A held aim called off (a pause): the preview goes, the camera comes back, nothing fires.</summary>
    public void OnJoystickCancel()
    {
        if (!TryGetPreview(out var preview)) return;
        preview.TurnOff();
        CameraControllerCS.Instance?.ZoomToNormal();
    }

    /// <summary>The aim from the hub's axis: 0 straight up, −0.5 right, +0.5 left, +1 straight down.</summary>
    public float GetAimDelta() => AimAngle.DeltaFromAxis(InputHandleGlobal.axis);

    /// <summary>Whether any UI element is under the pointer now.</summary>
    public bool IsPointerOverUIObject() => EventSystem.Current.IsPointerOver(Runtime.Current.Input.PointerPosition);

    protected override void Start()
    {
        onJoysticDownAction = OnJoystickDown;
        onJoysticUpAction = OnJoystickUp;
        onJoysticDragAction = OnJoystickDrag;
        onJoysticCancelAction = OnJoystickCancel;
        InputHandleGlobal.onPointerCancel += onJoysticCancelAction;
        InputHandleGlobal.onPointerDown += onJoysticDownAction;
        InputHandleGlobal.onPointerUp += onJoysticUpAction;
        InputHandleGlobal.onPointerDrag += onJoysticDragAction;
    }

    protected override void OnDestroy()
    {
        InputHandleGlobal.onPointerDown -= onJoysticDownAction;
        InputHandleGlobal.onPointerUp -= onJoysticUpAction;
        InputHandleGlobal.onPointerDrag -= onJoysticDragAction;
        InputHandleGlobal.onPointerCancel -= onJoysticCancelAction;
    }

    private bool TryGetPreview(out WeaponPredicatedProjectile preview)
    {
        preview = null!;
        var manager = characterController?.weaponManager;
        if (characterController == null || manager == null || manager.weaponPredicatedProjectile == null) return false;
        preview = manager.weaponPredicatedProjectile;
        return true;
    }
}
