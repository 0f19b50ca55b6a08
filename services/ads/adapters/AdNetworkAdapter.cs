using Engine;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads;

/// <summary>
/// What every network adapter shares: its network (a local stand-in here) and the hop to the main thread.
/// Threading rule, enforced here: a network raises its events on a thread of its own; an adapter touches
/// its state and calls the mediation only after <see cref="AdMain"/> has brought the event to the main thread.
/// </summary>
public abstract class AdNetworkAdapter : Component
{
    protected abstract string NetworkName { get; }

    protected StandInNetwork Net => StandInAdNetworks.Network(NetworkName);

    /// <summary>The per-run instance of an adapter, made on first use on a scene object of its own that survives scene loads.</summary>
    protected static T Get<T>(string objectName) where T : AdNetworkAdapter, new() =>
        Singleton<T>.Instance ?? new GameObject(objectName).AddComponent<T>();

    protected void Claim<T>() where T : AdNetworkAdapter => Singleton<T>.Claim((T)this, $"Only one {GetType().Name} may exist --> destroyed");
    protected void Release<T>() where T : AdNetworkAdapter => Singleton<T>.Release((T)this);
}
