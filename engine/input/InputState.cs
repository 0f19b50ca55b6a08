using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer as the host saw it this frame. The mouse is one finger: button down is a touch.
/// Positions are in window pixels, y down, as the host reports them; the UI converts them to
/// canvas units. Hosts call <see cref="BeginFrame"/> then feed events before <see cref="Runtime.Frame"/>.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public bool MovedThisFrame { get; private set; }
    /// <summary>Size of the window in pixels, so the UI can scale pointer positions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// While set, hosts take the pointer from it instead of the device, each frame after <see cref="BeginFrame"/>:
    /// a recorded battle played back drives the game as the finger did, and the player's own touches are
    /// ignored until it is cleared. Set and cleared on the main thread.
    /// </summary>
    public Action<InputState>? Feeder { get; set; }

    public void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        MovedThisFrame = false;
    }

    public void PointerDown(Vector2 position)
    {
        Move(position);
        if (!PointerHeld) { PointerHeld = true; PressedThisFrame = true; }
    }

    public void PointerMove(Vector2 position) => Move(position);

    public void PointerUp(Vector2 position)
    {
        Move(position);
        if (PointerHeld) { PointerHeld = false; ReleasedThisFrame = true; }
    }

    private void Move(Vector2 p)
    {
        if (p != PointerPosition) MovedThisFrame = true;
        PointerPosition = p;
    }
}
