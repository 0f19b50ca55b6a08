using Engine;

using Game.Battle;
using Game.Weapons;

namespace Game.Sandbox;

/// <summary>
/// The sandbox's two materials, shared by its static blocks and its destructible shapes so that a
/// dirt wall and the dirt ground it meets read as one material.
/// </summary>
public sealed class SandboxLooks
{
    public const string Dirt = "dirt";
    public const string Stone = "stone";
    /// <summary>World metres one repeat of a 64-texel texture covers (48 texels a metre).</summary>
    public const float TextureMetres = 64f / 48f;

    public readonly Texture2D DirtTexture = ProceduralTextures.Dirt(64, Color.FromHex("#8A6A45"), seed: 3);
    public readonly Texture2D StoneTexture = ProceduralTextures.Noise(64, Color.FromHex("#9AA3AD"), Color.FromHex("#6E7780"), 6, seed: 9);
    public static readonly Color DirtOutline = Color.FromHex("#4A3520");
    public static readonly Color StoneOutline = Color.FromHex("#3E454C");

    /// <exception cref="ContentException">The look is neither dirt nor stone.</exception>
    public static void Require(string look, string resource, string field) =>
        WeaponsSandbox.Require(look is Dirt or Stone, resource, field, $"must be \"{Dirt}\" or \"{Stone}\", not \"{look}\"");

    public Texture2D TextureOf(string look) => look == Stone ? StoneTexture : DirtTexture;
    public static Color OutlineOf(string look) => look == Stone ? StoneOutline : DirtOutline;
}
