using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Korvo.ToastSystem;

/// <summary>
/// Stacks self-closing notices over every screen. The newest sits at the model's position; older ones are
/// pushed up over 0.3 s of unscaled time, 20 canvas units apart, oldest highest. The canvas is on only while
/// a notice shows. One host per run: the first registers itself and survives scene loads, a later copy logs
/// and destroys itself.
///
/// Showing a message, in order:
/// <list type="number">
/// <item>switch the canvas on;</item>
/// <item>build a notice from the template under the container at the model's position, with the text and colours;</item>
/// <item>when its view has closed: forget it, destroy it, and switch the canvas off if it was the last;</item>
/// <item>open it, and ask it to close after the message's duration;</item>
/// <item>push the notices already shown up;</item>
/// <item>add it to the list.</item>
/// </list>
/// </summary>
public sealed class ToastMultiple : Component
{
    public const string DefaultFolder = "Korvo/Toast Default";
    public const string DuplicateMessage = "<color=red>Chỉ được có 1 Toast Multiple Instance tồn tại ---> Xóa</color>";
    /// <summary>Canvas units between two stacked notices.</summary>
    public const float Gap = 20f;
    /// <summary>Seconds (unscaled) the older notices take to move up.</summary>
    public const float PushDuration = 0.3f;

    public GameObject? m_canvas;
    public RectTransform? m_container;
    /// <summary>Where the newest notice goes (its anchors and anchored position).</summary>
    public RectTransform? m_messageModel;
    /// <summary>Builds one notice under the given parent.</summary>
    public Template? m_noticeTemplate;
    public float m_defaultDuration = 2f;
    public Color m_defaultTextColor = Color.White;
    public Color m_defaultBGColor = new(0.1f, 0.12f, 0.18f, 0.92f);
    private readonly List<ToastNotice> m_listViewMessageShowing = new();

    /// <summary>The host, made from the setting's template or else the first under "Korvo/Toast Default"; null (logged) when neither exists.</summary>
    public static ToastMultiple? Instance
    {
        get
        {
            var existing = Singleton<ToastMultiple>.Instance;
            if (existing != null) return existing;
            return ToastSetting.BuildHost<ToastMultiple>(ToastSetting.Instance?.m_toastMultiple, DefaultFolder);
        }
    }

    /// <summary>Notices on screen now, oldest first.</summary>
    public IReadOnlyList<ToastNotice> Showing => m_listViewMessageShowing;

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

    public static void Show_L_UI(string keyMessage, object?[] args) => Show(LanguageManager.GetTextUI(keyMessage, args));

    public static void Show(ToastMessage message) => Instance?.ShowMessage(message);

    /// <summary>
    /// A notice that replaces rather than stacks: one with the same text already showing is taken down at once and
    /// the new one shows in the newest place with a fresh duration, so a message repeated quickly ("Saved" after
    /// each click) is on screen once.
    /// </summary>
    public static void ShowReplacing(string message)
    {
        var host = Instance;
        if (host == null) return;
        host.TakeDown(message);
        Show(message);
    }

    /// <summary>A localized notice that replaces one of the same text (see <see cref="ShowReplacing"/>).</summary>
    public static void ShowReplacing_L(string keyMessage, LanguageGroup languageGroup) => ShowReplacing(ToastText.Localized(keyMessage, languageGroup));

    public ToastMessage NewMessage(bool showBG) => ToastMessage.Create(m_defaultDuration, m_defaultTextColor, m_defaultBGColor, showBG);

    public void ShowMessage(ToastMessage message)
    {
        if (m_noticeTemplate == null || m_container == null)
        {
            Log.Error($"Toast host '{Name}' has no notice template or container");
            return;
        }
        m_canvas?.SetActive(true);
        var go = m_noticeTemplate.Instantiate(parent: m_container.Transform);
        var notice = go.GetComponent<ToastNotice>();
        var view = notice?.View;
        if (notice == null || view == null)
        {
            Log.Error($"Toast notice template '{m_noticeTemplate.Name}' built no notice with a view");
            GameObject.Destroy(go);
            if (m_listViewMessageShowing.Count == 0) m_canvas?.SetActive(false);
            return;
        }
        var rect = notice.Rect;
        if (m_messageModel != null)
        {
            rect.AnchorMin = m_messageModel.AnchorMin;
            rect.AnchorMax = m_messageModel.AnchorMax;
            rect.AnchoredPosition = m_messageModel.AnchoredPosition;
        }
        notice.SetMessage(message);
        view.ViewEvent.OnClosed.AddListener(_ => OnNoticeClosed(notice));
        view.Open();
        view.Close(message.duration, false, true);
        PushUp();
        m_listViewMessageShowing.Add(notice);
    }

    private void PushUp()
    {
        if (m_listViewMessageShowing.Count == 0) return;
        float y = m_messageModel?.AnchoredPosition.Y ?? 0;
        foreach (var n in m_listViewMessageShowing) y += n.Height + Gap;
        foreach (var n in m_listViewMessageShowing)
        {
            var r = n.Rect;
            r.DOKill();
            r.DOAnchorPosY(y, PushDuration).SetUpdate(true);
            y -= n.Height + Gap;
        }
    }

    private void TakeDown(string message)
    {
        for (int i = m_listViewMessageShowing.Count - 1; i >= 0; i--)
        {
            var n = m_listViewMessageShowing[i];
            if (n.Label?.Value != message) continue;
            m_listViewMessageShowing.RemoveAt(i);
            n.Rect.DOKill();
            GameObject.Destroy(n.GameObject);
        }
    }

    private void OnNoticeClosed(ToastNotice notice)
    {
        m_listViewMessageShowing.Remove(notice);
        GameObject.Destroy(notice.GameObject);
        if (m_listViewMessageShowing.Count == 0) m_canvas?.SetActive(false);
    }

    protected override void Awake() => Singleton<ToastMultiple>.Claim(this, DuplicateMessage);
    protected override void OnDestroy() => Singleton<ToastMultiple>.Release(this);
}
