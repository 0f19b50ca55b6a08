using System.Numerics;

namespace Game.Battle.Levels;

/// <summary>
/// The room every level must fit: what the battle camera shows at its normal 60-degree field of view
/// from 10 m, in a 16:9 window, centred on the origin. Wider windows show more at the sides.
/// </summary>
public static class LevelView
{
    public const float Distance = 10f;
    public const float FieldOfView = 60f;
    public const float Aspect = 16f / 9f;

    /// <summary>2 x 10 x tan(30 degrees), about 11.55 m.</summary>
    public static readonly float Height = 2f * Distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
    public static readonly float Width = Height * Aspect;
    public static Vector2 HalfExtent => new(Width * 0.5f, Height * 0.5f);

    /// <summary>
    /// Metres of height the battle camera shows at its normal view in a window of this aspect: the composed
    /// height, or more in a window narrower than 16:9, so the composed width always fits.
    /// </summary>
    public static float VisibleHeightAt(float aspect) => aspect < Aspect ? Height * Aspect / aspect : Height;

    /// <summary>Whether a world point lies in the view, with a small tolerance for outlines.</summary>
    public static bool Contains(Vector2 p, float tolerance = 0.05f)
    {
        var h = HalfExtent;
        return MathF.Abs(p.X) <= h.X + tolerance && MathF.Abs(p.Y) <= h.Y + tolerance;
    }
}
