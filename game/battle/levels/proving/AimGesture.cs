using System.Numerics;
using Engine;

namespace Game.Battle.Levels.Proving;

/// <summary>
/// One shot as a finger makes it on a 1280x720 window: press in the middle of the screen, drag a
/// steady distance in one direction over a few frames, hold still, release. It goes through the same
/// pointer events the window host feeds, so the whole aim chain (touch area, joystick, hub, player
/// input, character, weapon) decides where the shot goes.
/// </summary>
public static class AimGesture
{
    public static readonly Vector2 Press = new(640, 400);
    /// <summary>Pixels dragged: past the knob's travel, so the aim reads at full length.</summary>
    public const float DragPixels = 160f;
    public const int DragFrames = 4;
    /// <summary>Frames held still before the release, so the arm pose has settled.</summary>
    public const int HoldFrames = 12;

    public static int Frames => 1 + DragFrames + HoldFrames + 1;

    /// <summary>The finger's offset for a drag direction in degrees (0 = to the right, 90 = up the screen).</summary>
    public static Vector2 Offset(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), -MathF.Sin(a)) * DragPixels;
    }

    /// <summary>Feeds frame <paramref name="frame"/> (0 to Frames-1) of the gesture; call before stepping that frame.</summary>
    public static void Feed(InputState input, int frame, float degrees)
    {
        var scale = input.ScreenSize / new Vector2(1280, 720);
        var to = Press + Offset(degrees);
        if (frame == 0) input.PointerDown(Press * scale);
        else if (frame <= DragFrames) input.PointerMove(Vector2.Lerp(Press, to, frame / (float)DragFrames) * scale);
        else if (frame < Frames - 1) input.PointerMove(to * scale);
        else input.PointerUp(to * scale);
    }
}
