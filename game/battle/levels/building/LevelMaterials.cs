using Engine;

namespace Game.Battle.Levels;

/// <summary>A complete look of a room's static shape: a texture in its own colours, its outline and scale.</summary>
/// <param name="BoxTexelsPerMetre">Texels a metre on a static box (a destructible shape's mesh carries its own scale).</param>
/// <param name="BoxCorner">Corner radius of a static box, metres; 0 for square corners.</param>
public sealed record LevelMaterial(Texture2D Texture, Color Outline, float BoxTexelsPerMetre, float BoxCorner);

/// <summary>
/// The materials <see cref="LevelFileReader.Materials"/> names, shared by a room's static boxes and its
/// destructible shapes so that a dirt wall and the dirt ground it meets read as one material. Unlike the
/// level textures these are not tinted: the colour is in the texture. Made once per name.
/// </summary>
public static class LevelMaterials
{
    /// <summary>World metres one repeat of a 64-texel texture covers on a destructible shape (48 texels a metre).</summary>
    public const float ShapeTextureSize = 64f / 48f;
    public const float OutlineWidth = 0.07f;
    /// <summary>Static boxes draw behind the destructible shapes (and their burnt rims), so the ground's edge covers a wall's foot.</summary>
    public const int BoxOrder = LevelAssembler.RoomOrder - 2;

    private static readonly Dictionary<string, LevelMaterial> cache = new();
    private static readonly object gate = new();

    /// <exception cref="ArgumentException">The name is none of <see cref="LevelFileReader.Materials"/> (the reader refuses it first).</exception>
    public static LevelMaterial Get(string name)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var m)) cache[name] = m = Make(name);
            return m;
        }
    }

    private static LevelMaterial Make(string name) => name switch
    {
        "dirt" => new LevelMaterial(ProceduralTextures.Dirt(64, Color.FromHex("#8A6A45"), seed: 3), Color.FromHex("#4A3520"), 48f, 0f),
        // Stone boxes keep the renderer's 64 texels a metre: the finer grain reads as harder rock.
        "stone" => new LevelMaterial(ProceduralTextures.Noise(64, Color.FromHex("#9AA3AD"), Color.FromHex("#6E7780"), 6, seed: 9),
            Color.FromHex("#3E454C"), 64f, 0.12f),
        _ => throw new ArgumentException($"'{name}' is not a level material ({string.Join(", ", LevelFileReader.Materials)})", nameof(name)),
    };
}
