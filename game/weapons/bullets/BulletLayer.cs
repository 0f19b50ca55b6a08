using Engine;

namespace Game.Weapons;

/// <summary>
/// The physics layer of bullets. Bullets never touch one another: the shotgun's pellets leave their
/// muzzles side by side and would otherwise explode on each other at the barrel.
/// </summary>
public static class BulletLayer
{
    public const int Index = 8;
    public const string Name = "Bullet";

    /// <summary>Names the layer if it is free and keeps bullets from colliding in the current world.</summary>
    public static int Ensure()
    {
        if (Layers.GetName(Index) == "") Layers.SetName(Index, Name);
        if (!Physics2D.GetIgnoreLayerCollision(Index, Index)) Physics2D.IgnoreLayerCollision(Index, Index);
        return Index;
    }
}
