using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// What the reward gun is presented on: a battlefield at dusk behind the popup (the challenge level is gone
/// by then, which left only the sky) and a slowly turning burst of gold rays with a soft glow around the gun.
/// The burst turns on unscaled time; it writes one rotation a frame and allocates nothing.
/// </summary>
public sealed class RewardGlow : Component
{
    public const float DegreesPerSecond = 12f;
    private const int Rays = 12;

    public Transform? rays;

    protected override void Update()
    {
        if (rays == null) return;
        var e = rays.LocalEulerAngles;
        rays.LocalEulerAngles = new Vector3(0f, 0f, (e.Z + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f);
    }

    /// <summary>The battlefield across the canvas, under the popup's panel.</summary>
    public static void Battlefield(Transform root)
    {
        var field = ScreenKit.Group(root, "Battlefield");
        Hill(field.Transform, "Hill Back", new Vector2(0.15f, 0f), 760f, new Vector2(0f, -420f), Color.FromHex("#2F6B3AE6"));
        Hill(field.Transform, "Hill Front", new Vector2(0.85f, 0f), 900f, new Vector2(0f, -560f), Color.FromHex("#3E8A47E6"));
        var ground = ScreenKit.Panel(field.Transform, "Ground", new Vector2(0.5f, 0f), new Vector2(4000f, 90f), Vector2.Zero, Color.FromHex("#5B4127F2"), 0f);
        ground.RaycastTarget = false;
        var grass = ScreenKit.Panel(field.Transform, "Grass", new Vector2(0.5f, 0f), new Vector2(4000f, 14f), new Vector2(0f, 84f), Color.FromHex("#4E9A52F2"), 0f);
        grass.RaycastTarget = false;
    }

    /// <summary>The glow and rays behind the gun's icon, centred on <paramref name="at"/> of the panel.</summary>
    public static RewardGlow Behind(Transform panel, Vector2 at)
    {
        var centre = ScreenKit.Group(panel, "Reward Glow", stretch: false);
        centre.Place(new Vector2(0.5f, 1f), Vector2.Zero, at);
        var burst = ScreenKit.Group(centre.Transform, "Rays", stretch: false);
        burst.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < Rays; i++)
        {
            var ray = ScreenKit.Group(burst.Transform, "Ray " + i, stretch: false);
            ray.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            ray.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 360f / Rays);
            var beam = ScreenKit.Panel(ray.Transform, "Beam", new Vector2(0.5f), new Vector2(20f, 70f), new Vector2(0f, 78f), new Color(1f, 0.85f, 0.3f, 0.3f), 10f);
            beam.RaycastTarget = false;
        }
        foreach (var (size, alpha) in new[] { (230f, 0.12f), (170f, 0.2f), (110f, 0.32f) })
        {
            var ring = ScreenKit.Panel(centre.Transform, "Glow", new Vector2(0.5f), new Vector2(size), Vector2.Zero, new Color(1f, 0.86f, 0.35f, alpha), size / 2f);
            ring.RaycastTarget = false;
        }
        return centre.GameObject.AddComponent(new RewardGlow { rays = burst.Transform });
    }

    private static void Hill(Transform parent, string name, Vector2 anchor, float size, Vector2 at, Color color)
    {
        var hill = ScreenKit.Panel(parent, name, anchor, new Vector2(size), at, color, size / 2f);
        hill.RaycastTarget = false;
    }
}
