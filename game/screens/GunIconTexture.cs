using System.Numerics;
using Engine;
using GameDataTable;

namespace Game.Screens;

/// <summary>
/// A gun's vector icon painted into a texture for the screens (the shop items and the win popup's
/// offers), once per icon and run: each pixel takes the colour of the last part covering its centre,
/// and opaque pixels next to clear ones take the icon's outline colour.
/// </summary>
public static class GunIconTexture
{
    public const int Width = 160;
    private sealed class Cache { public readonly Dictionary<string, Texture2D?> byResource = new(); }

    /// <summary>The icon's texture, or none (logged by the icon reader) when the icon cannot be read.</summary>
    public static Texture2D? For(string resource)
    {
        var cache = Runtime.Current.Service<Cache>().byResource;
        if (cache.TryGetValue(resource, out var known)) return known;
        var icon = GunIcon.Load(resource);
        var texture = icon == null ? null : Paint(icon);
        cache[resource] = texture;
        return texture;
    }

    public static Texture2D Paint(GunIcon icon)
    {
        int w = Width, h = Math.Max(8, (int)MathF.Round(Width * icon.Size.Y / icon.Size.X));
        var tex = new Texture2D(w, h, "gun icon " + icon.Resource) { WrapMode = TextureWrapMode.Clamp };
        var clear = new Color32(0, 0, 0, 0);
        tex.Fill(clear);
        var fill = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Texture rows run top-down; icon space is y up around the centre.
                var p = new Vector2((x + 0.5f) / w - 0.5f, 0.5f - (y + 0.5f) / h) * icon.Size;
                for (int i = icon.Parts.Count - 1; i >= 0; i--)
                {
                    if (!Polygon2D.PointInPath(icon.Parts[i].Polygon, p)) continue;
                    tex.SetPixel(x, y, icon.Parts[i].Color);
                    fill[y * w + x] = true;
                    break;
                }
            }
        Color32 outline = icon.Outline;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (fill[y * w + x] && NextToClear(fill, w, h, x, y)) tex.SetPixel(x, y, outline);
        tex.Apply();
        return tex;
    }

    private static bool NextToClear(bool[] fill, int w, int h, int x, int y)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || !fill[ny * w + nx]) return true;
            }
        return false;
    }
}
