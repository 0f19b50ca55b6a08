namespace Engine;

/// <summary>
/// A list of listeners (the engine's serialisable event, as buttons' OnClick). A listener that throws
/// is logged with the event's owner and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private readonly string owner;

    public UiEvent(string owner = "event") => this.owner = owner;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var copy = listeners.ToArray();
        foreach (var l in copy)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, $"listener of {owner}"); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private readonly string owner;

    public UiEvent(string owner = "event") => this.owner = owner;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T arg)
    {
        if (listeners.Count == 0) return;
        var copy = listeners.ToArray();
        foreach (var l in copy)
        {
            try { l(arg); }
            catch (Exception e) { Log.Exception(e, $"listener of {owner}"); }
        }
    }
}
