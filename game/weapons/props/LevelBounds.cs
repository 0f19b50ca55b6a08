using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The box a level's bullets live in. A rocket or pellet outside it can no longer hit anything, so it
/// ends as an explosion where it is. The top is open by default: a shot fired steeply upwards comes
/// back down under gravity and still lands in the level.
/// Without a box in the scene the main camera's view at the normal field of view stands in (every level
/// fits that view), widened by <see cref="CameraMargin"/>; without a camera nothing is outside.
/// </summary>
public sealed class LevelBounds : Component
{
    public const float NormalFieldOfView = 60f;
    public const float CameraMargin = 3f;

    /// <summary>World corners of the box.</summary>
    public Vector2 Min = new(-15, -8);
    public Vector2 Max = new(15, 12);
    public bool OpenTop = true;

    /// <summary>Whether a world point lies outside the active level's box (or the camera's stand-in).</summary>
    public static bool IsOutside(Vector2 p)
    {
        var active = Runtime.Current.Service<Registry>().Active;
        if (active != null && !active.IsDestroyed) return active.Outside(p);
        var camera = Camera.Main;
        if (camera == null) return false;
        float height = Camera.VisibleHeightFor(Math.Max(camera.FieldOfView, NormalFieldOfView), camera.Distance);
        var half = new Vector2(height * camera.Aspect, height) * 0.5f + new Vector2(CameraMargin);
        var c = camera.Transform.Position2D;
        return p.X < c.X - half.X || p.X > c.X + half.X || p.Y < c.Y - half.Y;
    }

    public bool Outside(Vector2 p) => p.X < Min.X || p.X > Max.X || p.Y < Min.Y || (!OpenTop && p.Y > Max.Y);

    protected override void OnEnable() => Runtime.Current.Service<Registry>().Active = this;

    protected override void OnDisable()
    {
        var registry = Runtime.Current.Service<Registry>();
        if (registry.Active == this) registry.Active = null;
    }

    /// <summary>The box of the running level, one per runtime.</summary>
    public sealed class Registry
    {
        public LevelBounds? Active;
    }
}
