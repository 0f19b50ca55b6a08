namespace Korvo.EventDispatcherSystem;

/// <summary>The game's own event keys. Each enumeration is a key space of its own (see the dispatcher's key equality).</summary>
public static class EventID
{
    /// <summary>Battle events, posted on the scene-bound dispatcher without arguments.</summary>
    public enum Battle
    {
        OnPlayerDie = 0,
        OnEnemyDie = 1,
        OnPlayerFire = 2,
        OnPlayerStartAim = 3,
        OnBulletHit = 4,
        OnPlayerChangeGun = 5,
    }

    public enum Inventory { }

    /// <summary>Declared for the game's records; not posted in this game.</summary>
    public enum UserData
    {
        OnUseGunChanged = 0,
        OnUseSkinChanged = 1,
    }
}
