using Engine;
using Korvo.EventDispatcherSystem;

using Game.Battle;
using Game.Weapons;

namespace Game.Sandbox;

/// <summary>
/// Counts the enemies that die, from the event bus, and says so in the log: a replay run without a
/// window tells by its log alone what its shots did.
/// </summary>
public sealed class SandboxTally : Component
{
    public const string DownLine = "sandbox: enemy down";

    public int total;
    public int Down { get; private set; }

    private Action? listener;

    protected override void Start() => listener = EventDispatcher.Instance.RegisterListener(EventID.Battle.OnEnemyDie, OnEnemyDie);

    protected override void OnDestroy()
    {
        if (listener != null && EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.Battle.OnEnemyDie, listener);
    }

    private void OnEnemyDie()
    {
        Down++;
        Log.Info($"{DownLine}, {Down} of {total}");
    }
}
