/*
 * Draws a gun as a handful of outlined child shapes under a given parent, choosing one of four
 * layouts by the look's shape name. Offsets and sizes are fractions of the look's length and
 * thickness, so one layout serves guns of different proportions. Each part is made by Look.Shape,
 * which returns a renderer whose figure is set in the chained call. WeaponTemplates uses it for
 * held weapons, loose guns and props alike, and sizes its box colliders from the same two numbers.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Gun silhouettes from a few shapes, centred on the grip with the barrel along +x.</summary>
public static class GunShapes
{
    /// <summary>
    /// Parts use the orders sortingBase - 1 to sortingBase + 1, so a caller passing 10 must leave 9
    /// to 11 to the gun.
    /// </summary>
    public static void Draw(Transform parent, GunLook look, (Color fill, Color accent, Color outline) c, int sortingBase)
    {
        float l = look.length, t = look.thickness;
        switch (look.shape)
        {
            // The tube alone fills the whole length by thickness box; the rings, sight and grip
            // reach beyond it in height.
            case "tube":
                Look.Shape(parent, "Tube", Vector2.Zero, 0f, c.fill, c.outline, sortingBase)
                    .SetRoundedRectangle(new Vector2(l, t), t * 0.3f);
                Look.Shape(parent, "Muzzle Ring", new Vector2(l * 0.46f, 0f), 0f, c.accent, c.outline, sortingBase + 1)
                    .SetRoundedRectangle(new Vector2(l * 0.08f, t * 1.25f), t * 0.1f);
                Look.Shape(parent, "Rear Ring", new Vector2(-l * 0.44f, 0f), 0f, c.accent, c.outline, sortingBase + 1)
                    .SetRoundedRectangle(new Vector2(l * 0.1f, t * 1.35f), t * 0.1f);
                Look.Shape(parent, "Sight", new Vector2(l * 0.1f, t * 0.62f), 0f, c.accent, c.outline, sortingBase + 1)
                    .SetRectangle(new Vector2(l * 0.16f, t * 0.3f));
                Look.Shape(parent, "Grip", new Vector2(-l * 0.05f, -t * 0.7f), -12f, c.accent, c.outline, sortingBase - 1)
                    .SetRoundedRectangle(new Vector2(t * 0.4f, t * 0.9f), t * 0.1f);
                break;
            // Barrel and stock together run from -0.5 to 0.5 of the length. The barrel's rear end,
            // at -0.1, lies under the drum, which has the higher order.
            case "launcher":
                Look.Shape(parent, "Drum", new Vector2(-l * 0.05f, 0f), 0f, c.accent, c.outline, sortingBase + 1).SetCircle(t * 0.75f);
                Look.Shape(parent, "Barrel", new Vector2(l * 0.2f, 0f), 0f, c.fill, c.outline, sortingBase)
                    .SetRoundedRectangle(new Vector2(l * 0.6f, t * 0.8f), t * 0.2f);
                Look.Shape(parent, "Stock", new Vector2(-l * 0.35f, -t * 0.1f), 0f, c.fill, c.outline, sortingBase)
                    .SetRoundedRectangle(new Vector2(l * 0.3f, t * 0.7f), t * 0.2f);
                Look.Shape(parent, "Grip", new Vector2(-l * 0.08f, -t * 0.8f), -10f, c.accent, c.outline, sortingBase - 1)
                    .SetRoundedRectangle(new Vector2(t * 0.35f, t * 0.9f), t * 0.1f);
                break;
            // The barrel spans -0.2 to 0.5 of the length and sits a little above the axis, leaving
            // room for the pump below it.
            case "shotgun":
                Look.Shape(parent, "Barrel", new Vector2(l * 0.15f, t * 0.12f), 0f, c.fill, c.outline, sortingBase)
                    .SetRectangle(new Vector2(l * 0.7f, t * 0.45f));
                Look.Shape(parent, "Pump", new Vector2(l * 0.22f, -t * 0.22f), 0f, c.accent, c.outline, sortingBase + 1)
                    .SetRoundedRectangle(new Vector2(l * 0.24f, t * 0.4f), t * 0.1f);
                // The polygon is deeper at the butt than at the barrel: its lower edge rises from
                // -0.45 to -0.1 of the thickness.
                Look.Shape(parent, "Stock", new Vector2(-l * 0.34f, -t * 0.12f), -6f, c.accent, c.outline, sortingBase)
                    .SetPolygon(new Vector2[] { new(-l * 0.16f, -t * 0.45f), new(l * 0.16f, -t * 0.1f), new(l * 0.16f, t * 0.3f), new(-l * 0.16f, t * 0.3f) });
                break;
            // Also taken by an unknown shape name. At length 1.1 the body ends at x = 0.33 and the
            // barrel runs from about 0.25 to 0.58, so the two overlap and show no gap.
            default: // rifle
                Look.Shape(parent, "Body", Vector2.Zero, 0f, c.fill, c.outline, sortingBase)
                    .SetRoundedRectangle(new Vector2(l * 0.6f, t), t * 0.15f);
                Look.Shape(parent, "Barrel", new Vector2(l * 0.38f, t * 0.1f), 0f, c.fill, c.outline, sortingBase)
                    .SetRectangle(new Vector2(l * 0.3f, t * 0.35f));
                Look.Shape(parent, "Magazine", new Vector2(l * 0.05f, -t * 0.75f), 8f, c.accent, c.outline, sortingBase - 1)
                    .SetRectangle(new Vector2(t * 0.45f, t * 0.9f));
                Look.Shape(parent, "Stock", new Vector2(-l * 0.38f, -t * 0.1f), 0f, c.accent, c.outline, sortingBase)
                    .SetRoundedRectangle(new Vector2(l * 0.24f, t * 0.8f), t * 0.15f);
                break;
        }
    }
}
