namespace Engine;

/// <summary>
/// Textures drawn in code for the flat vector look: noise, dirt, stripes, dashes, soft dots.
/// Each is a pure function of its arguments (a seed, never the game's random stream), so the
/// same call gives the same pixels and a replay stays identical.
/// </summary>
public static class ProceduralTextures
{
    private static Texture2D? softCircle, solid;

    /// <summary>A white 64x64 disc with a soft rim, shared by particles.</summary>
    public static Texture2D SoftCircle => softCircle ??= Disc(64, 0.35f, "soft circle");

    /// <summary>A 1x1 white texture.</summary>
    public static Texture2D White => solid ??= Solid(Color.White, "white");

    public static Texture2D Solid(Color c, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Fill(c);
        return t;
    }

    /// <summary>A white disc; the alpha falls from 1 to 0 over the outer <paramref name="softness"/> of the radius.</summary>
    public static Texture2D Disc(int size, float softness = 0.1f, string name = "disc")
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                float a = softness <= 0 ? (d <= 1 ? 1 : 0) : Math.Clamp((1 - d) / softness, 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>Smooth value noise that tiles, blending two colours; <paramref name="cells"/> is the feature count across.</summary>
    public static Texture2D Noise(int size, Color a, Color b, int cells = 8, int seed = 1, string name = "noise")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0.65f * ValueNoise(x * cells / (float)size, y * cells / (float)size, cells, seed)
                        + 0.35f * ValueNoise(x * cells * 2 / (float)size, y * cells * 2 / (float)size, cells * 2, seed + 17);
                t.SetPixel(x, y, Color.Lerp(a, b, v));
            }
        return t;
    }

    /// <summary>Ground dirt: soft noise between two tones with darker and lighter specks.</summary>
    public static Texture2D Dirt(int size, Color baseColor, int seed = 7, string name = "dirt")
    {
        var dark = new Color(baseColor.R * 0.78f, baseColor.G * 0.78f, baseColor.B * 0.78f, baseColor.A);
        var t = Noise(size, baseColor, dark, 6, seed, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                uint h = Hash(x, y, seed + 101);
                if ((h & 0xFF) < 6)
                {
                    float k = (h >> 8 & 1) == 0 ? 0.6f : 1.25f;
                    var c = (Color)t.GetPixel(x, y);
                    t.SetPixel(x, y, new Color(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A));
                }
            }
        return t;
    }

    /// <summary>Stripes of two colours, <paramref name="stripe"/> texels wide, vertical or diagonal.</summary>
    public static Texture2D Stripes(int size, Color a, Color b, int stripe = 8, bool diagonal = true, string name = "stripes")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int k = diagonal ? x + y : x;
                t.SetPixel(x, y, (k / Math.Max(1, stripe)) % 2 == 0 ? a : b);
            }
        return t;
    }

    public static Texture2D Checker(int size, Color a, Color b, int cell = 8, string name = "checker")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>
    /// One dash and one gap across the width: the first <paramref name="dashFraction"/> is opaque with
    /// rounded ends, the rest clear. Tiled along a line it draws a dashed line.
    /// </summary>
    public static Texture2D Dash(int width = 64, int height = 16, float dashFraction = 0.5f, Color? color = null, string name = "dash")
    {
        var c = color ?? Color.White;
        var t = new Texture2D(width, height, name) { WrapMode = TextureWrapMode.Repeat };
        float dashLen = width * Math.Clamp(dashFraction, 0, 1);
        float r = height * 0.5f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f - r;
                float a;
                if (dashLen <= 2 * r) a = px < dashLen ? 1 : 0;
                else
                {
                    // Distance to the dash's centre segment gives round caps with a one-texel soft edge.
                    float cx = Math.Clamp(px, r, dashLen - r);
                    float d = MathF.Sqrt((px - cx) * (px - cx) + py * py);
                    a = Math.Clamp(r - d + 0.5f, 0, 1);
                }
                t.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        return t;
    }

    /// <summary>Vertical gradient from top to bottom colour.</summary>
    public static Texture2D VerticalGradient(int height, Color top, Color bottom, string name = "gradient")
    {
        var t = new Texture2D(1, height, name) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1)));
        return t;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float v00 = Lattice(x0, y0, period, seed), v10 = Lattice(x0 + 1, y0, period, seed);
        float v01 = Lattice(x0, y0 + 1, period, seed), v11 = Lattice(x0 + 1, y0 + 1, period, seed);
        return (v00 + (v10 - v00) * fx) + ((v01 + (v11 - v01) * fx) - (v00 + (v10 - v00) * fx)) * fy;
    }

    private static float Lattice(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period; y = ((y % period) + period) % period;
        return (Hash(x, y, seed) & 0xFFFF) / 65535f;
    }

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }
}
