using Engine;

namespace Korvo.EventDispatcherSystem;

/// <summary>
/// The in-process event bus. Posts are synchronous on the poster's thread (the main thread: the bus
/// takes no lock). Two shared dispatchers exist side by side: <see cref="Instance"/>, which belongs to the
/// scene that was active when it was made and goes with it, and <see cref="Persistent"/>, which survives
/// scene loads. <see cref="CreateNewVersion"/> makes private ones.
/// <para>Every post reaches the four tables in the order 0, 1, 2, 3; each table gets the leading
/// arguments it has room for, missing ones absent. An error escaping one table (its list was changed
/// during the post) stops the post before the later tables.</para>
/// </summary>
public sealed class EventDispatcher : Component
{
    public enum VersionType { Instance = 0, Persistent = 1, NoSpecial = 2 }

    public readonly EventDispatcherCore0 edc0 = new();
    public readonly EventDispatcherCore1 edc1 = new();
    public readonly EventDispatcherCore2 edc2 = new();
    public readonly EventDispatcherCore3 edc3 = new();

    private static EventDispatcher? m_instance;
    private static EventDispatcher? m_persistent;
    private Runtime? owner;

    public VersionType Version { get; private set; } = VersionType.NoSpecial;

    /// <summary>The scene-bound shared dispatcher, made on first use and again after its scene has gone.</summary>
    public static EventDispatcher Instance
    {
        get
        {
            if (!IsAlive(m_instance)) m_instance = Create("EventDispatcher - Instance", VersionType.Instance);
            return m_instance!;
        }
    }

    /// <summary>The shared dispatcher that survives scene loads, made on first use and again after it was destroyed.</summary>
    public static EventDispatcher Persistent
    {
        get
        {
            if (!IsAlive(m_persistent))
            {
                m_persistent = Create("EventDispatcher - Persistent", VersionType.Persistent);
                GameObject.DontDestroyOnLoad(m_persistent.GameObject);
            }
            return m_persistent!;
        }
    }

    public static bool HasInstance => IsAlive(m_instance);
    public static bool HasPersistent => IsAlive(m_persistent);

    /// <summary>A new scene-bound dispatcher that nothing else refers to; the caller owns it.</summary>
    public static EventDispatcher CreateNewVersion() => Create("EventDispatcher - No Special", VersionType.NoSpecial);

    public Action RegisterListener(object eventID, Action callBack) => edc0.RegisterListener(eventID, callBack);
    public Action<object?> RegisterListener(object eventID, Action<object?> callBack) => edc1.RegisterListener(eventID, callBack);
    public Action<object?, object?> RegisterListener(object eventID, Action<object?, object?> callBack) => edc2.RegisterListener(eventID, callBack);
    public Action<object?, object?, object?> RegisterListener(object eventID, Action<object?, object?, object?> callBack) => edc3.RegisterListener(eventID, callBack);
    public Action<object?> RegisterListener<T1>(object eventID, Action<T1> callBack) => edc1.RegisterListener(eventID, callBack);
    public Action<object?, object?> RegisterListener<T1, T2>(object eventID, Action<T1, T2> callBack) => edc2.RegisterListener(eventID, callBack);
    public Action<object?, object?, object?> RegisterListener<T1, T2, T3>(object eventID, Action<T1, T2, T3> callBack) => edc3.RegisterListener(eventID, callBack);

    public void PostEvent(object eventID) => Post(EventKey.Of(eventID), null, null, null);
    public void PostEvent(object eventID, object? param1) => Post(EventKey.Of(eventID), param1, null, null);
    public void PostEvent(object eventID, object? param1, object? param2) => Post(EventKey.Of(eventID), param1, param2, null);
    public void PostEvent(object eventID, object? param1, object? param2, object? param3) => Post(EventKey.Of(eventID), param1, param2, param3);

    // Enumeration keys take these overloads: no boxing of the key on the way.
    public void PostEvent<TKey>(TKey eventID) where TKey : struct, Enum => Post(EventKey.Of(eventID), null, null, null);
    public void PostEvent<TKey>(TKey eventID, object? param1) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1, null, null);
    public void PostEvent<TKey>(TKey eventID, object? param1, object? param2) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1, param2, null);
    public void PostEvent<TKey>(TKey eventID, object? param1, object? param2, object? param3) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1, param2, param3);

    public void RemoveListener(object eventID, Action callBack) => edc0.RemoveListener(eventID, callBack);
    public void RemoveListener(object eventID, Action<object?> callBack) => edc1.RemoveListener(eventID, callBack);
    public void RemoveListener(object eventID, Action<object?, object?> callBack) => edc2.RemoveListener(eventID, callBack);
    public void RemoveListener(object eventID, Action<object?, object?, object?> callBack) => edc3.RemoveListener(eventID, callBack);

    public void ClearAllListener()
    {
        edc0.ClearAllListener();
        edc1.ClearAllListener();
        edc2.ClearAllListener();
        edc3.ClearAllListener();
    }

    protected override void Awake() => owner = Runtime.Current;

    protected override void OnDestroy()
    {
        if (m_instance == this)
        {
            ClearAllListener();
            m_instance = null;
        }
        else if (m_persistent == this)
        {
            ClearAllListener();
            m_persistent = null;
        }
    }

    private void Post(in EventKey key, object? p1, object? p2, object? p3)
    {
        edc0.Post(key);
        edc1.Post(key, p1);
        edc2.Post(key, p1, p2);
        edc3.Post(key, p1, p2, p3);
    }

    private static EventDispatcher Create(string name, VersionType version)
    {
        var d = new GameObject(name).AddComponent<EventDispatcher>();
        d.Version = version;
        return d;
    }

    // A dispatcher left over from an earlier engine runtime (tests make one per test) counts as gone.
    private static bool IsAlive(EventDispatcher? d) =>
        d != null && !d.IsDestroyed && Runtime.HasCurrent && d.owner == Runtime.Current;
}
