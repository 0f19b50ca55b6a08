using Korvo.EventDispatcherSystem;

namespace Game.Battle;

/// <summary>
/// The six battle events a battle listens to, registered together on the scene's dispatcher and removed
/// together (the dispatcher may already be gone with its scene).
/// </summary>
public sealed class BattleEventListeners
{
    private readonly (EventID.Battle id, Action listener)[] registered;

    public BattleEventListeners(Action onPlayerDie, Action onEnemyDie, Action onPlayerFire, Action onPlayerAim, Action onBulletHit, Action onPlayerChangeGun)
    {
        var bus = EventDispatcher.Instance;
        registered = new[]
        {
            (EventID.Battle.OnPlayerDie, bus.RegisterListener(EventID.Battle.OnPlayerDie, onPlayerDie)),
            (EventID.Battle.OnEnemyDie, bus.RegisterListener(EventID.Battle.OnEnemyDie, onEnemyDie)),
            (EventID.Battle.OnPlayerFire, bus.RegisterListener(EventID.Battle.OnPlayerFire, onPlayerFire)),
            (EventID.Battle.OnPlayerStartAim, bus.RegisterListener(EventID.Battle.OnPlayerStartAim, onPlayerAim)),
            (EventID.Battle.OnBulletHit, bus.RegisterListener(EventID.Battle.OnBulletHit, onBulletHit)),
            (EventID.Battle.OnPlayerChangeGun, bus.RegisterListener(EventID.Battle.OnPlayerChangeGun, onPlayerChangeGun)),
        };
    }

    public void Remove()
    {
        if (!EventDispatcher.HasInstance) return;
        var bus = EventDispatcher.Instance;
        foreach (var (id, listener) in registered) bus.RemoveListener(id, listener);
    }
}
