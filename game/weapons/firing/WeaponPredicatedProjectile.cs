using Engine;

namespace Game.Weapons;

/// <summary>A weapon's flight-path preview, switched on while the player aims.</summary>
public abstract class WeaponPredicatedProjectile : Component
{
    public abstract void TurnOn();
    public abstract void TurnOff();
}
