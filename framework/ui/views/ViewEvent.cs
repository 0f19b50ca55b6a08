namespace Korvo.ViewAnimSystem;

/// <summary>
/// An event with the view as its argument whose listeners stay for the view's life (the ones a template
/// wires up). Unlike the engine's UI events it lets a listener's error out: the view decides what a
/// failing listener skips (see <see cref="ViewAnim"/>).
/// </summary>
public sealed class ViewPersistentEvent
{
    private readonly List<Action<ViewAnim>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<ViewAnim> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<ViewAnim> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(ViewAnim view)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l(view);
    }
}

/// <summary>The four persistent events of a view.</summary>
public sealed class ViewEvent
{
    public readonly ViewPersistentEvent m_OnOpen = new();
    public readonly ViewPersistentEvent m_OnOpened = new();
    public readonly ViewPersistentEvent m_OnClose = new();
    public readonly ViewPersistentEvent m_OnClosed = new();

    public ViewPersistentEvent OnOpen => m_OnOpen;
    public ViewPersistentEvent OnOpened => m_OnOpened;
    public ViewPersistentEvent OnClose => m_OnClose;
    public ViewPersistentEvent OnClosed => m_OnClosed;
}

/// <summary>One-shot callbacks: each is called at the next matching event of its view and then cleared.</summary>
public sealed class ViewAction
{
    public Action<ViewAnim>? OnOpen;
    public Action<ViewAnim>? OnOpened;
    public Action<ViewAnim>? OnClose;
    public Action<ViewAnim>? OnClosed;
}
