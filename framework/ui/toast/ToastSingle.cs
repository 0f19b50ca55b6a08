/*
 * Static calls reach the host through Instance, which builds it from a template when none exists.
 * ShowMessage either starts the notice or queues the message, and the view's closed event drives
 * OnClosed, which starts the next one. A non-null m_messageShowing marks the host as busy, so it
 * is set before the view opens and cleared before the next message starts.
 */
using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Korvo.ToastSystem;

/// <summary>
/// Shows one notice at a time in its single notice view; messages given while one shows wait in a queue
/// and follow strictly in order. One host per run, like <see cref="ToastMultiple"/>.
/// </summary>
public sealed class ToastSingle : Component
{
    public const string DefaultFolder = "Korvo/Toast Default";
    public const string DuplicateMessage = "<color=red>Chỉ được có 1 Toast Single Instance tồn tại ---> Xóa</color>";

    public ToastNotice? m_viewAnimMessage;
    public float m_defaultDuration = 2f;
    public Color m_defaultTextColor = Color.White;
    public Color m_defaultBGColor = new(0.1f, 0.12f, 0.18f, 0.92f);
    private bool m_inited;
    private readonly Queue<ToastMessage> m_listMessage = new();
    private ToastMessage? m_messageShowing;

    public static ToastSingle? Instance
    {
        get
        {
            var existing = Singleton<ToastSingle>.Instance;
            if (existing != null) return existing;
            return ToastSetting.BuildHost<ToastSingle>(ToastSetting.Instance?.m_toastSingle, DefaultFolder);
        }
    }

    public ToastMessage? Showing => m_messageShowing;
    public int Queued => m_listMessage.Count;

    public static ToastMessage? CreateMessage(bool showBG) => Instance?.NewMessage(showBG);

    public static void Show(string message)
    {
        var host = Instance;
        if (host == null) return;
        var m = host.NewMessage(true);
        m.message = message;
        host.ShowMessage(m);
    }

    /// <summary>A localized notice; a key the language lacks shows the key itself (and is logged).</summary>
    public static void Show_L(string keyMessage, LanguageGroup languageGroup) => Show(ToastText.Localized(keyMessage, languageGroup));

    public static void Show(ToastMessage message) => Instance?.ShowMessage(message);

    public ToastMessage NewMessage(bool showBG) => ToastMessage.Create(m_defaultDuration, m_defaultTextColor, m_defaultBGColor, showBG);

    public void ShowMessage(ToastMessage message)
    {
        // The queue holds the object itself, so changes made to a waiting message appear when its
        // turn comes.
        if (m_messageShowing != null) { m_listMessage.Enqueue(message); return; }
        var notice = m_viewAnimMessage;
        var view = notice?.View;
        if (notice == null || view == null) { Log.Error($"Single toast host '{Name}' has no notice view"); return; }
        // The view is reused for each message, so the listener is added once; a second one would
        // run OnClosed twice per close and start another queued message over the one just begun.
        if (!m_inited)
        {
            m_inited = true;
            view.ViewEvent.OnClosed.AddListener(_ => OnClosed());
        }
        m_messageShowing = message;
        notice.SetMessage(message);
        view.Open();
        view.Close(message.duration, false, true);
    }

    private void OnClosed()
    {
        // Cleared first, since ShowMessage would otherwise put the dequeued message back at the
        // end of the queue and show nothing. With A showing and B and C waiting, A's close starts
        // B and leaves Queued at 1.
        m_messageShowing = null;
        if (m_listMessage.Count > 0) ShowMessage(m_listMessage.Dequeue());
    }

    protected override void Awake() => Singleton<ToastSingle>.Claim(this, DuplicateMessage);
    protected override void OnDestroy() => Singleton<ToastSingle>.Release(this);
}
