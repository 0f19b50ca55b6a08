using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// The fill textures a level may name. Each is a light pattern on white, tinted by the shape's colour,
/// so one texture serves every colour. Made once per name: they are pure functions of fixed seeds.
/// </summary>
public static class LevelTextures
{
    private static readonly Dictionary<string, Texture2D> cache = new();
    private static readonly object gate = new();

    /// <summary>Texels per metre the patterns are drawn at: a 64-texel tile repeats every 2 m.</summary>
    public const float TexelsPerMetre = 32f;
    /// <summary>The same repeat for meshes whose texture coordinates run one repeat per this many metres.</summary>
    public const float TextureSize = 64f / TexelsPerMetre;

    public static Texture2D Get(string name)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var t)) cache[name] = t = Make(name);
            return t;
        }
    }

    private static Texture2D Make(string name)
    {
        var white = Color.White;
        return name switch
        {
            "dirt" => ProceduralTextures.Dirt(64, white, 7, "level dirt"),
            "stone" => Stones(),
            "sand" => ProceduralTextures.Noise(64, white, new Color(0.9f, 0.88f, 0.84f), 16, 3, "level sand"),
            "grass" => ProceduralTextures.Dirt(64, white, 19, "level grass"),
            "brick" => Bricks(),
            "wood" => Wood(),
            "metal" => ProceduralTextures.Stripes(64, white, new Color(0.9f, 0.9f, 0.92f), 6, true, "level metal"),
            "snow" => ProceduralTextures.Noise(64, white, new Color(0.92f, 0.95f, 1f), 8, 5, "level snow"),
            "stripes" => ProceduralTextures.Stripes(64, white, new Color(0.86f, 0.86f, 0.86f), 8, true, "level stripes"),
            _ => ProceduralTextures.White,
        };
    }

    private static Texture2D Bricks()
    {
        var t = ProceduralTextures.Noise(64, Color.White, new Color(0.9f, 0.88f, 0.86f), 8, 11, "level brick");
        var mortar = new Color(0.72f, 0.7f, 0.68f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int row = y / 16;
                int shift = row % 2 == 0 ? 0 : 16;
                if (y % 16 < 2 || (x + shift) % 32 < 2) t.SetPixel(x, y, mortar);
            }
        return t;
    }

    private static Texture2D Stones()
    {
        var t = ProceduralTextures.Noise(64, Color.White, new Color(0.8f, 0.8f, 0.82f), 4, 23, "level stone");
        var seam = new Color(0.7f, 0.7f, 0.72f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if ((x + y / 2) % 21 == 0 && y % 32 < 24) t.SetPixel(x, y, seam);
        return t;
    }

    private static Texture2D Wood()
    {
        var t = new Texture2D(64, 64, "level wood");
        var noise = ProceduralTextures.Noise(64, Color.White, new Color(0.82f, 0.8f, 0.78f), 4, 31);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                Color c = noise.GetPixel(x, y);
                // Board seams every 16 texels; grain runs along x.
                float grain = 0.94f + 0.06f * MathF.Sin((y + 3 * MathF.Sin(x * 0.2f)) * 1.3f);
                if (y % 16 == 0) grain = 0.7f;
                t.SetPixel(x, y, new Color(c.R * grain, c.G * grain, c.B * grain));
            }
        return t;
    }
}
