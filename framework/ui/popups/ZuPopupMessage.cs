using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Korvo.PopupSystem;

/// <summary>
/// A message box with a title and either one middle button or a left and a right one, each calling back the
/// code that opened it; a click hides the box unless it was shown with disableHide. One per run, found among
/// the live objects or made from the template "UI/Common/ZuPopupMessage"; it survives scene loads.
/// Both forms apply their own disableHide, and a non-empty title is always shown (upper-cased culture-
/// invariantly by the one-button form, as given by the two-button form). Texts given as language keys
/// (<see cref="PopupText.Of(string, object?[])"/>) are read again on every language change, so an open box
/// relabels at once; words given as strings stay as they are.
/// </summary>
public sealed class ZuPopupMessage : Component
{
    public const string TemplatePath = "UI/Common/ZuPopupMessage";
    public const string ObjectName = "ZuPopupMessage";

    public Text? m_LbMsg;
    public Text? m_LbTitle;
    public Button? m_BtnRight, m_BtnLeft, m_BtnMiddle;
    public Text? m_LbMiddle, m_LbLeft, m_LbRight;
    /// <summary>The panel's pop-in, played each time the box is shown.</summary>
    public ViewAnim? m_view;
    private Action? m_OnClickRight, m_OnClickLeft, m_OnClickMiddle;
    public bool disableHide;
    // What each label shows, kept so that a language change can read the keyed ones again.
    private readonly Dictionary<Text, (PopupText text, bool upper)> shown = new();
    private Action? relabel;

    /// <summary>
    /// Tries the claimed singleton, then a box that is live in a scene but not claimed, and only
    /// then builds one from the template, so a box already placed in a scene is reused. Throws
    /// InvalidOperationException when the template is missing or has no popup on its root.
    /// </summary>
    public static ZuPopupMessage getInstance()
    {
        var existing = Singleton<ZuPopupMessage>.Instance;
        if (existing != null) return existing;
        var live = FindLive();
        if (live != null) return live;
        KorvoUiTemplates.EnsureRegistered();
        var template = UiTemplates.Find(TemplatePath) ?? throw new InvalidOperationException($"Popup template '{TemplatePath}' not found");
        var go = template.Instantiate();
        go.Name = ObjectName;
        return go.GetComponent<ZuPopupMessage>() ?? throw new InvalidOperationException($"Popup template '{TemplatePath}' has no ZuPopupMessage on its root");
    }

    public bool IsShowing => GameObject.ActiveSelf;

    public static void Show(PopupText msg, PopupText title, PopupText lbMiddle, Action? onClickMiddle, bool disableHide) =>
        getInstance().ShowWithMsg(msg, title, lbMiddle, onClickMiddle, disableHide);

    public static void Show2Btns(PopupText msg, PopupText title, PopupText lbLeft, Action? onClickLeft, PopupText lbRight, Action? onClickRight, bool disableHide)
    {
        var p = getInstance();
        p.ShowWith2Btns(msg, lbLeft, onClickLeft, lbRight, onClickRight, disableHide);
        if (p.m_LbTitle != null)
        {
            p.SetText(p.m_LbTitle, title);
            p.m_LbTitle.GameObject.SetActive(!title.IsEmpty);
        }
    }

    public static void Show2Btns(PopupText msg, PopupText lbLeft, Action? onClickLeft, PopupText lbRight, Action? onClickRight, bool disableHide) =>
        getInstance().ShowWith2Btns(msg, lbLeft, onClickLeft, lbRight, onClickRight, disableHide);

    public void ShowWithMsg(PopupText msg, PopupText title, PopupText lbMiddle, Action? onClickMiddle, bool disableHide)
    {
        SetText(m_LbMsg, msg);
        m_BtnLeft?.GameObject.SetActive(false);
        m_BtnRight?.GameObject.SetActive(false);
        SetText(m_LbMiddle, lbMiddle);
        m_BtnMiddle?.GameObject.SetActive(true);
        m_OnClickMiddle = onClickMiddle;
        if (m_LbTitle != null)
        {
            m_LbTitle.GameObject.SetActive(!title.IsEmpty);
            SetText(m_LbTitle, title, upper: true);
        }
        this.disableHide = disableHide;
        Show();
    }

    public void ShowWith2Btns(PopupText msg, PopupText lbLeft, Action? onClickLeft, PopupText lbRight, Action? onClickRight, bool disableHide)
    {
        SetText(m_LbMsg, msg);
        m_BtnLeft?.GameObject.SetActive(true);
        SetText(m_LbLeft, lbLeft);
        m_OnClickLeft = onClickLeft;
        m_BtnRight?.GameObject.SetActive(true);
        SetText(m_LbRight, lbRight);
        m_OnClickRight = onClickRight;
        m_BtnMiddle?.GameObject.SetActive(false);
        m_OnClickMiddle = null;
        this.disableHide = disableHide;
        Show();
    }

    public void Show()
    {
        // Has to be read before SetActive, after which it would be true each time. A box that is
        // already open therefore only changes its content, without playing the pop-in again.
        bool wasShowing = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (!wasShowing && m_view != null)
        {
            // Puts the view back to closed first; Hide only switches the object off and leaves the
            // view in its opened state, so Open needs this to start from the beginning.
            m_view.Close(0, true, false);
            m_view.Open();
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnClickMiddle() => Click(m_OnClickMiddle, "middle");
    public void OnClickLeft() => Click(m_OnClickLeft, "left");
    public void OnClickRight() => Click(m_OnClickRight, "right");

    protected override void Awake()
    {
        if (!Singleton<ZuPopupMessage>.Claim(this, "ZuPopupMessage đã tồn tại ---> Xóa")) return;
        GameObject.Name = ObjectName;
        m_BtnMiddle?.OnClick.AddListener(OnClickMiddle);
        m_BtnLeft?.OnClick.AddListener(OnClickLeft);
        m_BtnRight?.OnClick.AddListener(OnClickRight);
        // The box outlives scene loads, so it listens on the persistent bus.
        relabel = LanguageManager.RegisterPersistentOnLanguageChanged(Relabel);
    }

    protected override void OnDestroy()
    {
        LanguageManager.RemovePersistentOnLanguageChanged(relabel);
        Singleton<ZuPopupMessage>.Release(this);
    }

    /// <summary>Reads every keyed label again in the language now loaded.</summary>
    private void Relabel()
    {
        foreach (var (label, (text, upper)) in shown)
            if (text.IsKeyed && !label.IsDestroyed) label.Value = Shown(text, upper);
    }

    private static string Shown(PopupText text, bool upper) => upper ? text.Resolve().ToUpperInvariant() : text.Resolve();

    /// <summary>
    /// Runs the callback first and logs what it throws, so a failing callback still lets the box
    /// close.
    /// </summary>
    private void Click(Action? callback, string which)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{which} button of the message popup"); }
        // Read after the callback: if that showed the box again, the new request's disableHide
        // decides whether it stays open.
        if (!disableHide) Hide();
    }

    private void SetText(Text? label, PopupText text, bool upper = false)
    {
        if (label == null) return;
        shown[label] = (text, upper);
        label.Value = Shown(text, upper);
    }

    /// <summary>
    /// Searches the active scene before the persistent one and takes the first box that is not
    /// destroyed. Null sends getInstance on to the template.
    /// </summary>
    private static ZuPopupMessage? FindLive()
    {
        var rt = Runtime.Current.Scenes;
        foreach (var scene in new[] { rt.Active, rt.Persistent })
            foreach (var go in scene.AllObjects())
                if (go.GetComponent<ZuPopupMessage>() is { IsDestroyed: false } p) return p;
        return null;
    }
}
