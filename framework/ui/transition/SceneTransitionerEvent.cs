using Engine;

namespace Korvo.SceneTransitionerSystem;

/// <summary>An event of one stage of a transition; a listener that throws is logged at error level and the rest still run.</summary>
public sealed class TransitionEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private readonly string name;

    public TransitionEvent(string name) => this.name = name;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T arg)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(arg); }
            catch (Exception e) { Log.Error($"{name} listener of the scene transitioner: {e}"); }
        }
    }
}

/// <summary>The transitioner's stage events: scene name for load start, load done and transition end; 0..1 for progress.</summary>
public sealed class SceneTransitionerEvent
{
    public readonly TransitionEvent<string> onLoadStart = new("onLoadStart");
    public readonly TransitionEvent<string> onLoadDone = new("onLoadDone");
    public readonly TransitionEvent<string> onTransitionEnd = new("onTransitionEnd");
    public readonly TransitionEvent<float> onProgressChanged = new("onProgressChanged");

    public TransitionEvent<string> OnLoadStart => onLoadStart;
    public TransitionEvent<string> OnLoadDone => onLoadDone;
    public TransitionEvent<string> OnTransitionEnd => onTransitionEnd;
    public TransitionEvent<float> OnProgressChanged => onProgressChanged;
}

/// <summary>One-shot callbacks for code that holds no transitioner: each is cleared once it has been called.</summary>
public sealed class SceneTransitionerStaticEvent
{
    public Action<string>? onLoadStart;
    public Action<string>? onLoadDone;
    public Action<string>? onTransitionEnd;
    public Action<float>? onProgressChanged;

    public void Clear()
    {
        onLoadStart = onLoadDone = onTransitionEnd = null;
        onProgressChanged = null;
    }
}
