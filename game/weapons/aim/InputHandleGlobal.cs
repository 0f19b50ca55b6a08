using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// Process-wide hub between the on-screen joystick and whoever plays: the bridge writes the axis
/// once a frame and forwards the joystick's callbacks; each level's <see cref="PlayerInput"/>
/// subscribes while it lives. Main thread only.
/// </summary>
public static class InputHandleGlobal
{
    public static Vector2 axis;

    public static Action? onPointerDown;
    public static Action? onPointerUp;
    public static Action? onPointerDrag;
    /// <summary>A held aim was called off (the game paused under the finger): no shot leaves.</summary>
    public static Action? onPointerCancel;

    public static float horizontal => axis.X;
    public static float vertical => axis.Y;

    public static void SetAxis(Vector2 value) => axis = value;
    public static Vector2 GetAxis() => axis;

    internal static void RaisePointerDown() => onPointerDown?.Invoke();
    internal static void RaisePointerUp() => onPointerUp?.Invoke();
    internal static void RaisePointerDrag() => onPointerDrag?.Invoke();
    internal static void RaisePointerCancel() => onPointerCancel?.Invoke();

    /// <summary>Back to the state of a fresh process (tests, and a new game scene in the same run).</summary>
    public static void Reset()
    {
        axis = Vector2.Zero;
        onPointerDown = null;
        onPointerUp = null;
        onPointerDrag = null;
        onPointerCancel = null;
    }
}
