using System.Collections;
using Engine;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// A view animated by scrubbing one animator state by hand: the open state runs from the closed pose at
/// normalised time 0 to the open pose at 1. The animator's own speed is 0, so the pose moves only here.
///
/// Open, in order:
/// <list type="number">
/// <item>mark the first action as done; an open while opening or opened is ignored;</item>
/// <item>activate the view and its animator, remember the option, restart the open sequence (it runs in
///   the call up to its first wait);</item>
/// <item>stop any close sequence; status Opening; OnOpen (not on a resume);</item>
/// <item>scrub the open state from the current pose to 1 over the open duration (or pose 1 at once);</item>
/// <item>status Opened; OnOpened.</item>
/// </list>
/// Close mirrors it: the open state backwards to 0 (or, without mirroring, the close state forwards to 1),
/// then the object is switched off if configured, status Closed, OnClosed.
///
/// A scrub starts from the animator's pose only when the animator is on the state being scrubbed; any other
/// state starts it from 0, so with mirroring off a close from Opened animates and a reopen after it does too.
/// Switching the object off stops a running sequence but keeps Opening or Closing; switching it on again
/// resumes from the last applied pose without firing OnOpen or OnClose a second time.
/// </summary>
public class ViewAnimator : ViewAnim
{
    public sealed class Config
    {
        public Animator? m_animator;
        public string m_stateNameOpen = "Open";
        public bool m_mirrorOpenToClose = true;
        public string m_stateNameClose = "Close";
    }

    public Config m_config = new();
    protected Coroutine? m_runnerOpen;
    protected Coroutine? m_runnerClose;
    protected ViewStatus m_viewStatus = ViewStatus.Closed;
    protected float m_lastNormalized;
    protected OpenOption? m_lastOpenOption;
    protected CloseOption? m_lastCloseOption;
    private readonly WaitForEndOfFrame endOfFrame = new();

    /// <summary>The last normalised time applied to the animator.</summary>
    public float LastNormalized => m_lastNormalized;

    public override ViewStatus GetViewStatus() => GameObject.ActiveInHierarchy ? m_viewStatus : ViewStatus.Closed;

    public override void Open(OpenOption option)
    {
        m_executedFirstAction = true;
        if (GetViewStatus() is ViewStatus.Opening or ViewStatus.Opened) return;
        GameObject.SetActive(true);
        WakeAnimator();
        m_lastOpenOption = option;
        StopRunnersOpen();
        m_runnerOpen = Run(OpenSequence(option, resume: false));
    }

    public override void Close(CloseOption option)
    {
        m_executedFirstAction = true;
        if (GetViewStatus() is ViewStatus.Closing or ViewStatus.Closed) return;
        WakeAnimator();
        m_lastCloseOption = option;
        StopRunnersClose();
        m_runnerClose = Run(CloseSequence(option, resume: false));
    }

    protected override void OnCreated()
    {
        m_config.m_animator ??= GetComponent<Animator>();
        if (m_config.m_animator != null) m_config.m_animator.Speed = 0;
        base.OnCreated();
    }

    protected override void OnEnabled()
    {
        bool executedBefore = m_executedFirstAction;
        base.OnEnabled();
        if (!executedBefore) return;
        if (m_viewStatus == ViewStatus.Closing && m_lastCloseOption != null)
        {
            WakeAnimator();
            Pose(CloseStateName, m_lastNormalized);
            StopRunnersClose();
            m_runnerClose = StartCoroutine(CloseSequence(m_lastCloseOption, resume: true));
        }
        else if (m_viewStatus == ViewStatus.Opening && m_lastOpenOption != null)
        {
            WakeAnimator();
            Pose(m_config.m_stateNameOpen, m_lastNormalized);
            StopRunnersOpen();
            m_runnerOpen = StartCoroutine(OpenSequence(m_lastOpenOption, resume: true));
        }
    }

    /// <summary>
    /// Starts a sequence on this view. Before the view is live (its created hook runs the first action while the
    /// engine is still attaching it) an instant sequence runs through at once and an animated one runs on the
    /// view timer.
    /// </summary>
    private Coroutine? Run(IEnumerator sequence)
    {
        if (IsActiveAndEnabled) return StartCoroutine(sequence);
        var timer = ViewTimer.Instance;
        return timer.StartCoroutine(sequence);
    }

    private string CloseStateName => m_config.m_mirrorOpenToClose ? m_config.m_stateNameOpen : m_config.m_stateNameClose;
    private float CloseTarget => m_config.m_mirrorOpenToClose ? 0f : 1f;

    private IEnumerator OpenSequence(OpenOption option, bool resume)
    {
        StopRunnersClose();
        m_viewStatus = ViewStatus.Opening;
        if (option.fireEvent && !resume) FireOnOpen();
        if (option.duration > 0) yield return DoAnimation(m_config.m_stateNameOpen, 1f, m_openDuration);
        else { m_lastNormalized = 1f; Pose(m_config.m_stateNameOpen, 1f); }
        m_viewStatus = ViewStatus.Opened;
        m_runnerOpen = null;
        if (option.fireEvent) FireOnOpened();
    }

    private IEnumerator CloseSequence(CloseOption option, bool resume)
    {
        StopRunnersOpen();
        m_viewStatus = ViewStatus.Closing;
        if (option.fireEvent && !resume) FireOnClose();
        float target = CloseTarget;
        if (option.duration > 0) yield return DoAnimation(CloseStateName, target, m_closeDuration);
        else { m_lastNormalized = target; Pose(CloseStateName, target); }
        m_runnerClose = null;
        // Switching the object off stops this routine, so everything after it must not wait.
        if (m_disableWhenClosed) GameObject.SetActive(false);
        m_viewStatus = ViewStatus.Closed;
        if (option.fireEvent) FireOnClosed();
    }

    /// <summary>Scrubs a state from the current pose to an end time over a duration (seconds for the whole 0..1 run).</summary>
    private IEnumerator DoAnimation(string stateName, float endNormalizedTime, float duration)
    {
        var animator = m_config.m_animator;
        if (animator == null || duration <= 0)
        {
            m_lastNormalized = endNormalizedTime;
            Pose(stateName, endNormalizedTime);
            yield break;
        }
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float n = info.IsName(stateName) ? Math.Clamp(info.NormalizedTime, 0f, 1f) : 0f;
        float t = n * duration, end = endNormalizedTime * duration;
        if (t == end) yield break;
        bool forwards = t < end;
        while (true)
        {
            m_lastNormalized = t / duration;
            Pose(stateName, m_lastNormalized);
            yield return endOfFrame;
            float dt = m_ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            t += forwards ? dt : -dt;
            if (forwards ? t >= end : t <= end) break;
        }
        m_lastNormalized = endNormalizedTime;
        Pose(stateName, endNormalizedTime);
    }

    private void Pose(string stateName, float normalized)
    {
        var animator = m_config.m_animator;
        if (animator == null) return;
        animator.Play(stateName, 0, normalized);
        animator.Update(0);
    }

    private void WakeAnimator()
    {
        var animator = m_config.m_animator;
        if (animator == null) return;
        animator.GameObject.SetActive(true);
        animator.Enabled = true;
        animator.Speed = 0;
    }

    private void StopRunnersOpen()
    {
        StopCoroutine(m_runnerOpen);
        m_runnerOpen = null;
    }

    private void StopRunnersClose()
    {
        StopCoroutine(m_runnerClose);
        m_runnerClose = null;
    }
}
