using Engine;

namespace Game.Common;

/// <summary>
/// The physics layers of a battle and which of them meet. Bullets pass through the player who
/// fired them and through ragdolls; the fear sensors around enemies notice only things that fly (bullets, ragdoll
/// parts, loose guns), never the ground they stand on.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Ragdoll = 11;
    public const int Bullet = 12;
    public const int Weapon = 13;
    public const int Sensor = 14;

    /// <summary>What stops a trajectory preview: everything solid a shot can hit.</summary>
    public static int PreviewStopMask => (1 << Ground) | (1 << Enemy) | (1 << Weapon) | (1 << Layers.Default);

    /// <summary>Names the layers and sets their collision matrix in the current physics world.</summary>
    public static void Configure()
    {
        Layers.SetName(Ground, "Ground");
        Layers.SetName(Player, "Player");
        Layers.SetName(Enemy, "Enemy");
        Layers.SetName(Ragdoll, "Ragdoll");
        Layers.SetName(Bullet, "Bullet");
        Layers.SetName(Weapon, "Weapon");
        Layers.SetName(Sensor, "Sensor");

        Physics2D.IgnoreLayerCollision(Bullet, Player);
        Physics2D.IgnoreLayerCollision(Bullet, Bullet);
        // Shots pass through corpses (blasts still push them): a grenadier's grenade starts inside its own ragdoll.
        Physics2D.IgnoreLayerCollision(Bullet, Ragdoll);
        // Parts of one ragdoll start overlapping (both arms at the shoulder, the legs side by side).
        Physics2D.IgnoreLayerCollision(Ragdoll, Ragdoll);
        for (int layer = 0; layer < Layers.Count; layer++)
            if (layer != Bullet && layer != Ragdoll && layer != Weapon) Physics2D.IgnoreLayerCollision(Sensor, layer);
    }
}
