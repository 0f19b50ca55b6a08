namespace Game.Battle;

/// <summary>The battle's event keys, with the values the event bus carries for them.</summary>
public enum BattleEvent
{
    OnPlayerDie = 0,
    OnEnemyDie = 1,
    OnPlayerFire = 2,
    OnPlayerStartAim = 3,
    OnBulletHit = 4,
    OnPlayerChangeGun = 5,
}

/// <summary>
/// Where combatants, weapons and the aim input announce battle events. It forwards to the
/// scene's event bus once that is in the build; until then listeners subscribe here.
/// </summary>
public static class BattleEvents
{
    public static event Action<object, BattleEvent>? Posted;

    public static void Post(object sender, BattleEvent id) => Posted?.Invoke(sender, id);

    internal static void ResetForTests() => Posted = null;
}
