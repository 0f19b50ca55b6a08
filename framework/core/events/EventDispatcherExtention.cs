/*
 * Forwards every call to the shared dispatcher and keeps no state of its own. Callbacks take zero
 * to three arguments, and registering returns a delegate of a form the removal calls accept. A
 * post whose key is typed as an enumeration binds to the generic overloads, any other key to the
 * object ones. The component is not passed on, so nothing here ties a callback to its lifetime;
 * whoever registers should keep the returned delegate for the removal.
 */
using Engine;

namespace Korvo.EventDispatcherSystem;

/// <summary>
/// Short calls on any scene component that register, post and remove on <see cref="EventDispatcher.Instance"/>
/// (made if needed). The component argument only lets the call be written on the component.
/// </summary>
public static class EventDispatcherExtention
{
    public static Action RegisterListener(this Component listener, object eventID, Action callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    public static Action<object?> RegisterListener(this Component listener, object eventID, Action<object?> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    public static Action<object?, object?> RegisterListener(this Component listener, object eventID, Action<object?, object?> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    public static Action<object?, object?, object?> RegisterListener(this Component listener, object eventID, Action<object?, object?, object?> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    /// <summary>
    /// The result is an Action&lt;object?&gt;, not the typed callback passed in. An
    /// Action&lt;int&gt;, for example, does not convert to any type RemoveListener takes, so the
    /// returned delegate must be kept to remove the listener later.
    /// </summary>
    public static Action<object?> RegisterListener<T1>(this Component listener, object eventID, Action<T1> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    public static Action<object?, object?> RegisterListener<T1, T2>(this Component listener, object eventID, Action<T1, T2> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);
    public static Action<object?, object?, object?> RegisterListener<T1, T2, T3>(this Component listener, object eventID, Action<T1, T2, T3> callBack) => EventDispatcher.Instance.RegisterListener(eventID, callBack);

    public static void PostEvent(this Component sender, object eventID) => EventDispatcher.Instance.PostEvent(eventID);
    public static void PostEvent(this Component sender, object eventID, object? param1) => EventDispatcher.Instance.PostEvent(eventID, param1);
    public static void PostEvent(this Component sender, object eventID, object? param1, object? param2) => EventDispatcher.Instance.PostEvent(eventID, param1, param2);
    public static void PostEvent(this Component sender, object eventID, object? param1, object? param2, object? param3) => EventDispatcher.Instance.PostEvent(eventID, param1, param2, param3);
    /// <summary>
    /// For an argument such as EventID.Battle.OnPlayerDie, C# prefers this overload because it
    /// needs no boxing conversion. The same value held in an object variable goes to the object
    /// overload instead.
    /// </summary>
    public static void PostEvent<TKey>(this Component sender, TKey eventID) where TKey : struct, Enum => EventDispatcher.Instance.PostEvent(eventID);
    /// <summary>
    /// Only the key stays unboxed: a value-type argument, such as an int, is still boxed to fit
    /// object.
    /// </summary>
    public static void PostEvent<TKey>(this Component sender, TKey eventID, object? param1) where TKey : struct, Enum => EventDispatcher.Instance.PostEvent(eventID, param1);
    public static void PostEvent<TKey>(this Component sender, TKey eventID, object? param1, object? param2) where TKey : struct, Enum => EventDispatcher.Instance.PostEvent(eventID, param1, param2);
    public static void PostEvent<TKey>(this Component sender, TKey eventID, object? param1, object? param2, object? param3) where TKey : struct, Enum => EventDispatcher.Instance.PostEvent(eventID, param1, param2, param3);

    public static void RemoveListener(this Component sender, object eventID, Action callBack) => EventDispatcher.Instance.RemoveListener(eventID, callBack);
    /// <summary>
    /// Also the removal for listeners registered through the one-argument typed form, given the
    /// delegate that call returned.
    /// </summary>
    public static void RemoveListener(this Component sender, object eventID, Action<object?> callBack) => EventDispatcher.Instance.RemoveListener(eventID, callBack);
    public static void RemoveListener(this Component sender, object eventID, Action<object?, object?> callBack) => EventDispatcher.Instance.RemoveListener(eventID, callBack);
    public static void RemoveListener(this Component sender, object eventID, Action<object?, object?, object?> callBack) => EventDispatcher.Instance.RemoveListener(eventID, callBack);
}
