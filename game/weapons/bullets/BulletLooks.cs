/*
 * Builds a bullet's picture from coloured ShapeRenderer children, using the same length and radius
 * that BulletTemplates gives the colliders. Part creates each child and sets its place in the
 * drawing order; the public methods choose shapes and colours. Shapes are laid out around the
 * bullet's origin with the front along local x, the axis Bullet turns along the flight.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>The flat vector look of the bullets, drawn from shapes on child objects.</summary>
public static class BulletLooks
{
    public const int SortingOrder = 40;

    /// <summary>A capsule body along local x with a coloured nose and fins.</summary>
    public static void Rocket(GameObject bullet, float length, float radius, Color body, Color nose)
    {
        var hull = Part(bullet, "Hull");
        // The end points are drawn in by the radius so the round ends stop at the full length:
        // length 0.5 and radius 0.1 give centres at ±0.15 and tips at ±0.25, like the capsule
        // collider.
        hull.SetCapsule(new Vector2(-length * 0.5f + radius, 0), new Vector2(length * 0.5f - radius, 0), radius);
        hull.Color = body;
        hull.OutlineWidth = 0.02f;
        var tip = Part(bullet, "Nose", 1);
        tip.SetPolygon(new[] { new Vector2(length * 0.5f - radius * 1.6f, -radius * 0.95f), new Vector2(length * 0.5f + radius * 0.3f, 0), new Vector2(length * 0.5f - radius * 1.6f, radius * 0.95f) });
        tip.Color = nose;
        // Order -1 puts the fins under the hull, so only what reaches past it shows: 1.7 radii to
        // each side against the hull's 1.
        var fins = Part(bullet, "Fins", -1);
        float back = -length * 0.5f;
        fins.SetPolygon(new[] { new Vector2(back, -radius * 1.7f), new Vector2(back + radius * 2.2f, 0), new Vector2(back, radius * 1.7f), new Vector2(back - radius * 0.4f, 0) });
        // Alpha is set after the multiplication, so the darker fins are opaque.
        fins.Color = (body * 0.7f).WithAlpha(1);
        fins.OutlineWidth = 0.02f;
    }

    public static void Pellet(GameObject bullet, float radius, Color color)
    {
        var dot = Part(bullet, "Pellet");
        dot.SetCircle(radius);
        dot.Color = color;
        dot.OutlineWidth = 0.015f;
    }

    /// <summary>A round grenade with a band and a fuse cap.</summary>
    public static void Grenade(GameObject bullet, float radius, Color body, Color band)
    {
        var shell = Part(bullet, "Shell");
        shell.SetCircle(radius);
        shell.Color = body;
        shell.OutlineWidth = 0.02f;
        var stripe = Part(bullet, "Band", 1);
        stripe.SetRectangle(new Vector2(radius * 0.35f, radius * 1.7f));
        stripe.Color = band;
        var cap = Part(bullet, "Cap", 1);
        // At 1.05 radii out and 0.6 radii wide, the cap spans 0.75 to 1.35 radii and overlaps the
        // shell's rim.
        cap.SetRectangle(new Vector2(radius * 0.6f, radius * 0.45f), new Vector2(radius * 1.05f, 0));
        cap.Color = new Color(0.25f, 0.25f, 0.25f);
    }

    private static ShapeRenderer Part(GameObject bullet, string name, int order = 0)
    {
        var r = new GameObject(name, bullet.Transform).AddComponent<ShapeRenderer>();
        r.SortingOrder = SortingOrder + order;
        return r;
    }
}
