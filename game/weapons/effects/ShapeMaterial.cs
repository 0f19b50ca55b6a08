using Engine;

namespace Game.Weapons;

/// <summary>The colour a shape's torn clods take: its renderer's tint times the average of its texture.</summary>
public static class ShapeMaterial
{
    public static readonly Color DefaultDirt = Color.FromHex("#8A6A45");

    public static Color ColorOf(GameObject shape)
    {
        var r = shape.GetComponent<ShapeRenderer>() ?? shape.GetComponentInChildren<ShapeRenderer>();
        if (r == null) return DefaultDirt;
        var tint = r.Color.WithAlpha(1);
        return r.Texture == null ? tint : tint * Average(r.Texture);
    }

    private static Color Average(Texture2D t)
    {
        // A 4x4 grid of samples is plenty for a flat procedural texture.
        float red = 0, green = 0, blue = 0;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                Color c = t.GetPixel((2 * x + 1) * t.Width / 8, (2 * y + 1) * t.Height / 8);
                red += c.R; green += c.G; blue += c.B;
            }
        return new Color(red / 16, green / 16, blue / 16);
    }
}
