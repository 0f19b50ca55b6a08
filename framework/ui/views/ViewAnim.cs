using Engine;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// A piece of screen that opens and closes with an animation and tells listeners about it. Subclasses do
/// the transition itself (<see cref="ViewAnimator"/> scrubs an animator state, <see cref="ViewAnimInstant"/>
/// switches at once, <see cref="ViewAnimMask"/> forwards to another view).
///
/// The first action: when the object is created, first enabled or before its first frame (as
/// <see cref="FirstAction.m_when"/> says), a view that nobody has opened or closed yet first puts itself
/// silently in the opposite end state and then runs the configured open or close, so that it is always a
/// real transition. Any explicit open or close before that moment replaces the first action.
///
/// Events fire in two steps: the persistent event, then the one-shot callback, which is cleared in every
/// case. A listener that throws is logged as an exception; a failing persistent listener skips the one-shot,
/// and the transition completes all the same.
///
/// Delayed opens and closes run on the shared <see cref="ViewTimer"/>, bound to this view's object. A later
/// open or close never cancels a pending delayed one: a toast opened again still closes on time.
/// </summary>
public abstract class ViewAnim : Component
{
    public enum WhenType { OnCreate = 0, OnFirstEnable = 1, OnFirstFrame = 2 }
    public enum ActionType { Open = 0, OpenInstant = 1, Close = 2, CloseInstant = 3 }

    /// <summary>What a view does on its own when it comes into a scene.</summary>
    public sealed class FirstAction
    {
        public WhenType m_when = WhenType.OnFirstFrame;
        public ActionType m_actionType = ActionType.Open;
        public bool m_fireEvent = true;
        public float m_delay;
    }

    public float m_openDuration = 0.5f;
    public float m_closeDuration = 0.5f;
    public bool m_disableWhenClosed = true;
    public bool m_ignoreTimeScale = true;
    public FirstAction m_firstAction = new();
    protected readonly ViewEvent m_viewEvent = new();
    protected readonly ViewAction m_viewActionOnce = new();
    protected bool m_executedFirstAction;
    protected readonly List<Coroutine> m_listOpenDelay = new();
    protected readonly List<Coroutine> m_listCloseDelay = new();

    public abstract ViewStatus GetViewStatus();
    public abstract void Open(OpenOption option);
    public abstract void Close(CloseOption option);

    public bool IsOpening => GetViewStatus() == ViewStatus.Opening;
    public bool IsOpened => GetViewStatus() == ViewStatus.Opened;
    public bool IsClosing => GetViewStatus() == ViewStatus.Closing;
    public bool IsClosed => GetViewStatus() == ViewStatus.Closed;
    public float OpenDuration => m_openDuration;
    public float CloseDuration => m_closeDuration;
    public ViewEvent ViewEvent => m_viewEvent;
    public ViewAction ViewActionOnce => m_viewActionOnce;
    public bool ExecutedFirstAction => m_executedFirstAction;

    public void Open() => Open(new OpenOption(m_openDuration, true));
    public void Close() => Close(new CloseOption(m_closeDuration, true, m_disableWhenClosed));

    public void Open(float delay, bool instant, bool fireEvent) =>
        Open(delay, new OpenOption(instant ? 0f : m_openDuration, fireEvent));

    public void Close(float delay, bool instant, bool fireEvent) =>
        Close(delay, new CloseOption(instant ? 0f : m_closeDuration, fireEvent, m_disableWhenClosed));

    public virtual void Open(float delay, OpenOption option)
    {
        if (delay <= 0) { Open(option); return; }
        Coroutine? handle = null;
        handle = ViewTimer.Instance.ExecuteAfter(GameObject, delay, m_ignoreTimeScale, () =>
        {
            if (handle != null) m_listOpenDelay.Remove(handle);
            Open(option);
        });
        if (!handle.IsDone) m_listOpenDelay.Add(handle);
    }

    public virtual void Close(float delay, CloseOption option)
    {
        if (delay <= 0) { Close(option); return; }
        Coroutine? handle = null;
        handle = ViewTimer.Instance.ExecuteAfter(GameObject, delay, m_ignoreTimeScale, () =>
        {
            if (handle != null) m_listCloseDelay.Remove(handle);
            Close(option);
        });
        if (!handle.IsDone) m_listCloseDelay.Add(handle);
    }

    public virtual void CancelAllOpenDelay()
    {
        foreach (var h in m_listOpenDelay) ViewTimer.StopCroutine(h);
        m_listOpenDelay.Clear();
    }

    public virtual void CancelAllCloseDelay()
    {
        foreach (var h in m_listCloseDelay) ViewTimer.StopCroutine(h);
        m_listCloseDelay.Clear();
    }

    public void CancelAllDelay()
    {
        CancelAllOpenDelay();
        CancelAllCloseDelay();
    }

    public void CancelFirstAction() => m_executedFirstAction = true;

    public void ExecuteFirstAction()
    {
        var a = m_firstAction;
        switch (a.m_actionType)
        {
            case ActionType.Open:
                Close(0, true, false);
                Open(a.m_delay, false, a.m_fireEvent);
                break;
            case ActionType.OpenInstant:
                Close(0, true, false);
                Open(a.m_delay, true, a.m_fireEvent);
                break;
            case ActionType.Close:
                Open(0, true, false);
                Close(a.m_delay, false, a.m_fireEvent);
                break;
            case ActionType.CloseInstant:
                Open(0, true, false);
                Close(a.m_delay, true, a.m_fireEvent);
                break;
        }
    }

    protected override void Awake() => OnCreated();
    protected override void OnEnable() => OnEnabled();
    protected override void Start() => OnFirstFrame();

    /// <summary>The created hook (the engine's Awake).</summary>
    protected virtual void OnCreated() => RunFirstActionIf(WhenType.OnCreate);
    /// <summary>Each time the component becomes live.</summary>
    protected virtual void OnEnabled() => RunFirstActionIf(WhenType.OnFirstEnable);
    /// <summary>Before the first frame (the engine's Start).</summary>
    protected virtual void OnFirstFrame() => RunFirstActionIf(WhenType.OnFirstFrame);

    protected void FireOnOpen() => Fire(m_viewEvent.m_OnOpen, ref m_viewActionOnce.OnOpen, "OnOpen");
    protected void FireOnOpened() => Fire(m_viewEvent.m_OnOpened, ref m_viewActionOnce.OnOpened, "OnOpened");
    protected void FireOnClose() => Fire(m_viewEvent.m_OnClose, ref m_viewActionOnce.OnClose, "OnClose");
    protected void FireOnClosed() => Fire(m_viewEvent.m_OnClosed, ref m_viewActionOnce.OnClosed, "OnClosed");

    private void RunFirstActionIf(WhenType when)
    {
        if (m_firstAction.m_when != when || m_executedFirstAction) return;
        m_executedFirstAction = true;
        ExecuteFirstAction();
    }

    private void Fire(ViewPersistentEvent persistent, ref Action<ViewAnim>? once, string what)
    {
        var callback = once;
        // Cleared before calling, so a callback that opens or closes the view again cannot run twice.
        once = null;
        try
        {
            persistent.Invoke(this);
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} listener of view '{GameObject?.Name}'");
        }
    }
}
