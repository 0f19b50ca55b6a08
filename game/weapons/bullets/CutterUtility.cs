using System.Numerics;

namespace Game.Weapons;

/// <summary>Cuts a hole of a given size at a world position (the rocket's cut); it leaves the circle count at 30.</summary>
public static class CutterUtility
{
    /// <summary>Crumbs are pieces lying wholly within a circle this much wider than the hole.</summary>
    public const float CrumbMargin = 0.5f;

    public static void DestructibleTarget(Vector2 position, float size) =>
        HoleCut.Cut(position, size, size + CrumbMargin, HoleCut.Flavour.Extended);
}
