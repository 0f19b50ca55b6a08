using System.Numerics;

namespace Engine;

/// <summary>The keys the game listens to (pause, confirm, full screen); a host maps its device's keys onto them.</summary>
public enum Key { Escape, P, Enter, Space, F11 }

/// <summary>
/// The pointer and the keys as the host saw them this frame. The mouse is one finger: button down is a touch.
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

    /// <summary>
    /// Where the device's own pointer was pressed this frame while a <see cref="Feeder"/> drives the pointer
    /// (null otherwise): the few controls that stay the player's during a playback (its Skip) look here.
    /// </summary>
    public Vector2? DevicePress { get; set; }

    /// <summary>An Alt key is held (Alt+Enter toggles full screen).</summary>
    public bool AltHeld { get; set; }

    // One bit a Key: pressed since the frame began.
    private int keysPressed;

    public void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        MovedThisFrame = false;
        keysPressed = 0;
        DevicePress = null;
    }

    public void KeyDown(Key key) => keysPressed |= 1 << (int)key;

    public bool KeyPressed(Key key) => (keysPressed & (1 << (int)key)) != 0;

    /// <summary>Forgets a key press of this frame: the first listener that acted on it takes it.</summary>
    public void ConsumeKey(Key key) => keysPressed &= ~(1 << (int)key);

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
