// Temporary: the ui branch lands the real view animation; this file goes when it does.
using System.Collections;
using Engine;

namespace Korvo.ViewAnimSystem
{
    public enum ViewStatus { Opening = 0, Opened = 1, Closing = 2, Closed = 3 }

    public sealed class ViewPersistentEvent
    {
        private readonly List<Action<ViewAnim>> listeners = new();
        public void AddListener(Action<ViewAnim> l) => listeners.Add(l);
        /// <summary>
        /// Iterates over a copy, so a listener may add another during the call without breaking the
        /// loop; the new one is first heard on the next Invoke.
        /// </summary>
        public void Invoke(ViewAnim v) { foreach (var l in listeners.ToArray()) l(v); }
    }

    public sealed class ViewEvent
    {
        public ViewPersistentEvent OnOpen { get; } = new();
        public ViewPersistentEvent OnOpened { get; } = new();
        public ViewPersistentEvent OnClose { get; } = new();
        public ViewPersistentEvent OnClosed { get; } = new();
    }

    public abstract class ViewAnim : Component
    {
        public float m_openDuration = 0.5f, m_closeDuration = 0.5f;
        public ViewEvent ViewEvent { get; } = new();
        public abstract ViewStatus GetViewStatus();
        public bool IsOpening => GetViewStatus() == ViewStatus.Opening;
        public bool IsOpened => GetViewStatus() == ViewStatus.Opened;
        public bool IsClosing => GetViewStatus() == ViewStatus.Closing;
        public bool IsClosed => GetViewStatus() == ViewStatus.Closed;
        public void CancelFirstAction() { }
        public abstract void Open();
        public abstract void Close();
        /// <summary>
        /// The wait runs on the shared Runner rather than on this view, so it does not depend on
        /// the view's own object staying active.
        /// </summary>
        public void Close(float delay, bool instant, bool fireEvent) => Runner.Get().StartCoroutine(After(delay));
        /// <summary>
        /// Real time keeps the delay independent of the time scale. The view may be destroyed
        /// during the wait, hence the check before Close.
        /// </summary>
        private IEnumerator After(float d) { yield return new WaitForSecondsRealtime(d); if (!IsDestroyed) Close(); }
    }

    internal sealed class Runner : Component
    {
        private static Runner? r;
        /// <summary>
        /// Created on first use and again if the old one was destroyed. DontDestroyOnLoad lets
        /// pending delays outlive a scene change.
        /// </summary>
        public static Runner Get() { if (r == null || r.IsDestroyed) { var g = new GameObject("view timer"); GameObject.DontDestroyOnLoad(g); r = g.AddComponent<Runner>(); } return r; }
    }

    public class ViewAnimator : ViewAnim
    {
        public sealed class Config { public Animator? m_animator; public string m_stateNameOpen = "Open"; }
        public Config m_config = new();
        private ViewStatus status = ViewStatus.Closed;
        /// <summary>
        /// Position within the open animation, from 0 (closed) to 1 (open). It is kept between
        /// runs, so a reversal continues from the current pose.
        /// </summary>
        private float t;
        private Coroutine? run;
        /// <summary>
        /// An inactive object reports Closed whatever the field holds, so a view switched off from
        /// outside can be opened again.
        /// </summary>
        public override ViewStatus GetViewStatus() => GameObject.ActiveInHierarchy ? status : ViewStatus.Closed;
        public override void Open()
        {
            if (IsOpening || IsOpened) return;
            // Must come before the status change and the coroutine, because GetViewStatus reports
            // Closed while the object is inactive.
            GameObject.SetActive(true);
            // Stops a running close, so two coroutines never pull t in opposite directions.
            if (run != null) StopCoroutine(run);
            status = ViewStatus.Opening; ViewEvent.OnOpen.Invoke(this);
            run = StartCoroutine(Scrub(1f, m_openDuration));
        }
        public override void Close()
        {
            if (IsClosing || IsClosed) return;
            if (run != null) StopCoroutine(run);
            status = ViewStatus.Closing; ViewEvent.OnClose.Invoke(this);
            run = StartCoroutine(Scrub(0f, m_closeDuration));
        }
        /// <summary>
        /// Moves t towards the target at a rate of 1/d per second, so an interrupted run takes only
        /// its remaining share: opening from t = 0.4 with d = 0.5 takes about 0.3 s. If t is
        /// already at the target, the loop is skipped and the final status is set at once.
        /// </summary>
        private IEnumerator Scrub(float to, float d)
        {
            while (MathF.Abs(t - to) > 1e-4f)
            {
                t = Math.Clamp(t + MathF.Sign(to - t) * Time.UnscaledDeltaTime / d, 0f, 1f);
                // Closing plays the same open state with t falling. Update(0f) applies the sampled
                // pose now without advancing the animator's time.
                if (m_config.m_animator != null) { m_config.m_animator.Play(m_config.m_stateNameOpen, 0, t); m_config.m_animator.Update(0f); }
                yield return null;
            }
            run = null;
            // Status is set before the event, so listeners already see the final state; OnClosed
            // also fires after the object is switched off.
            if (to > 0.5f) { status = ViewStatus.Opened; ViewEvent.OnOpened.Invoke(this); }
            else { status = ViewStatus.Closed; GameObject.SetActive(false); ViewEvent.OnClosed.Invoke(this); }
        }
    }
}
