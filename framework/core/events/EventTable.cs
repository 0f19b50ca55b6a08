namespace Korvo.EventDispatcherSystem;

/// <summary>
/// One listener table: key to an ordered list of callbacks (duplicates allowed). Lists are never
/// removed except by <see cref="Clear"/>. A post walks the list with its own enumerator, so a change
/// to that very list during the walk fails the post when it next advances (the list's change count);
/// a listener's own failure is logged and the walk goes on.
/// </summary>
internal sealed class EventTable<TCallback> where TCallback : Delegate
{
    public readonly Dictionary<EventKey, List<TCallback>> Map = new();

    public TCallback Register(object eventID, TCallback? callBack)
    {
        if (callBack == null) throw new Exception("Callback cannot null!");
        var key = EventKey.Of(eventID);
        if (!Map.TryGetValue(key, out var list)) Map[key] = list = new List<TCallback>();
        list.Add(callBack);
        return callBack;
    }

    public void Remove(object eventID, TCallback? callBack)
    {
        if (callBack == null || eventID == null) return;
        if (Map.TryGetValue(EventKey.Of(eventID), out var list)) list.Remove(callBack);
    }

    public void Clear() => Map.Clear();
}

internal static class ListenerFailure
{
    /// <summary>A listener's error is logged with the key it was listening to; the post goes on.</summary>
    public static void Log(Exception e, in EventKey key) => Engine.Log.Exception(e, $"Listener of event {key}");
}
