/*
 * Keeps event listeners in four tables, one per argument count from zero to three, and calls them
 * when an event is posted. A public PostEvent turns the event ID into an EventKey and hands it to
 * the internal Post, which EventDispatcher also calls directly on each core in turn. Post runs the
 * key's listeners in list order and logs a listener's failure instead of passing it on. Typed
 * listeners are stored as untyped wrappers that convert their arguments through Arg.
 */
namespace Korvo.EventDispatcherSystem;

/// <summary>Listeners without arguments.</summary>
public sealed class EventDispatcherCore0
{
    internal readonly EventTable<Action> m_listeners0 = new();

    public Action RegisterListener(object eventID, Action callBack) => m_listeners0.Register(eventID, callBack);
    public void PostEvent(object eventID) => Post(EventKey.Of(eventID));
    /// <summary>
    /// An enum argument matches this overload exactly, so it is preferred to the object one and the
    /// key is not boxed for the call.
    /// </summary>
    public void PostEvent<TKey>(TKey eventID) where TKey : struct, Enum => Post(EventKey.Of(eventID));
    public void RemoveListener(object eventID, Action callBack) => m_listeners0.Remove(eventID, callBack);
    public void ClearAllListener() => m_listeners0.Clear();

    internal void Post(in EventKey key)
    {
        // A key with no entry has no listeners, so the post ends quietly.
        if (!m_listeners0.Map.TryGetValue(key, out var list)) return;
        foreach (var callBack in list)
        {
            // The try covers one call, so a throwing listener is logged and the next still runs.
            // An error raised by the foreach itself, as when the list changes during the walk,
            // escapes to the poster.
            try { callBack(); }
            catch (Exception e) { ListenerFailure.Log(e, key); }
        }
    }
}

/// <summary>Listeners with one untyped argument.</summary>
public sealed class EventDispatcherCore1
{
    internal readonly EventTable<Action<object?>> m_listeners1 = new();

    public Action<object?> RegisterListener(object eventID, Action<object?> callBack) => m_listeners1.Register(eventID, callBack);

    /// <summary>Registers a typed listener through an untyped wrapper; keep the wrapper to remove it.</summary>
    public Action<object?> RegisterListener<T1>(object eventID, Action<T1> callBack)
    {
        // This must come before the wrapping: the lambda is never null, so a null callBack would
        // otherwise show up only when the event is posted.
        if (callBack == null) throw new Exception("Callback cannot null!");
        // The cast runs inside the wrapper, hence inside Post's try: posting "5" to an int
        // listener logs an invalid cast and skips that listener alone.
        return m_listeners1.Register(eventID, a => callBack(Arg.As<T1>(a)));
    }

    public void PostEvent(object eventID, object? param1) => Post(EventKey.Of(eventID), param1);
    public void PostEvent<TKey>(TKey eventID, object? param1) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1);
    public void RemoveListener(object eventID, Action<object?> callBack) => m_listeners1.Remove(eventID, callBack);
    public void ClearAllListener() => m_listeners1.Clear();

    internal void Post(in EventKey key, object? p1)
    {
        if (!m_listeners1.Map.TryGetValue(key, out var list)) return;
        foreach (var callBack in list)
        {
            try { callBack(p1); }
            catch (Exception e) { ListenerFailure.Log(e, key); }
        }
    }
}

/// <summary>Listeners with two untyped arguments.</summary>
public sealed class EventDispatcherCore2
{
    internal readonly EventTable<Action<object?, object?>> m_listeners2 = new();

    public Action<object?, object?> RegisterListener(object eventID, Action<object?, object?> callBack) => m_listeners2.Register(eventID, callBack);

    /// <summary>
    /// The returned wrapper is the delegate held in the table, so RemoveListener needs it rather
    /// than the typed callBack.
    /// </summary>
    public Action<object?, object?> RegisterListener<T1, T2>(object eventID, Action<T1, T2> callBack)
    {
        if (callBack == null) throw new Exception("Callback cannot null!");
        // Both conversions finish before callBack starts, so a mismatch in either argument means
        // the listener does not run at all.
        return m_listeners2.Register(eventID, (a, b) => callBack(Arg.As<T1>(a), Arg.As<T2>(b)));
    }

    public void PostEvent(object eventID, object? param1, object? param2) => Post(EventKey.Of(eventID), param1, param2);
    public void PostEvent<TKey>(TKey eventID, object? param1, object? param2) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1, param2);
    public void RemoveListener(object eventID, Action<object?, object?> callBack) => m_listeners2.Remove(eventID, callBack);
    public void ClearAllListener() => m_listeners2.Clear();

    internal void Post(in EventKey key, object? p1, object? p2)
    {
        if (!m_listeners2.Map.TryGetValue(key, out var list)) return;
        foreach (var callBack in list)
        {
            try { callBack(p1, p2); }
            catch (Exception e) { ListenerFailure.Log(e, key); }
        }
    }
}

/// <summary>Listeners with three untyped arguments.</summary>
public sealed class EventDispatcherCore3
{
    internal readonly EventTable<Action<object?, object?, object?>> m_listeners3 = new();

    public Action<object?, object?, object?> RegisterListener(object eventID, Action<object?, object?, object?> callBack) => m_listeners3.Register(eventID, callBack);

    public Action<object?, object?, object?> RegisterListener<T1, T2, T3>(object eventID, Action<T1, T2, T3> callBack)
    {
        if (callBack == null) throw new Exception("Callback cannot null!");
        // Arguments the poster left out arrive as null: EventDispatcher posting only 7 reaches an
        // int, string, bool listener as 7, null, false.
        return m_listeners3.Register(eventID, (a, b, c) => callBack(Arg.As<T1>(a), Arg.As<T2>(b), Arg.As<T3>(c)));
    }

    public void PostEvent(object eventID, object? param1, object? param2, object? param3) => Post(EventKey.Of(eventID), param1, param2, param3);
    public void PostEvent<TKey>(TKey eventID, object? param1, object? param2, object? param3) where TKey : struct, Enum => Post(EventKey.Of(eventID), param1, param2, param3);
    public void RemoveListener(object eventID, Action<object?, object?, object?> callBack) => m_listeners3.Remove(eventID, callBack);
    public void ClearAllListener() => m_listeners3.Clear();

    internal void Post(in EventKey key, object? p1, object? p2, object? p3)
    {
        if (!m_listeners3.Map.TryGetValue(key, out var list)) return;
        foreach (var callBack in list)
        {
            try { callBack(p1, p2, p3); }
            catch (Exception e) { ListenerFailure.Log(e, key); }
        }
    }
}

/// <summary>Turns an untyped event argument into a listener's declared type.</summary>
internal static class Arg
{
    /// <summary>Absent becomes absent or the value type's default; another type raises an invalid-cast error.</summary>
    public static T As<T>(object? a) => a is null ? default! : (T)a;
}
