using Engine;
using Korvo.UI;

namespace Korvo.PopupSystem;

/// <summary>
/// A dimmed overlay with a spinner, shown while the player has to wait: it covers the whole screen above the
/// popups and takes every press, so nothing behind it can be touched. One per run, made on first use from the
/// template "UI/Common/ZuPopupLoading"; it survives scene loads and starts hidden.
/// </summary>
public sealed class ZuPopupLoading : Component
{
    public const string TemplatePath = "UI/Common/ZuPopupLoading";
    public const string ObjectName = "ZuPopupLoading";

    public static ZuPopupLoading getInstance()
    {
        var existing = Singleton<ZuPopupLoading>.Instance;
        if (existing != null) return existing;
        KorvoUiTemplates.EnsureRegistered();
        var template = UiTemplates.Find(TemplatePath) ?? throw new InvalidOperationException($"Popup template '{TemplatePath}' not found");
        var go = template.Instantiate();
        go.Name = ObjectName;
        return go.GetComponent<ZuPopupLoading>() ?? throw new InvalidOperationException($"Popup template '{TemplatePath}' has no ZuPopupLoading on its root");
    }

    public bool IsShowing => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    protected override void Awake()
    {
        if (!Singleton<ZuPopupLoading>.Claim(this, "ZuPopupLoading đã tồn tại ---> Xóa")) return;
        GameObject.Name = ObjectName;
    }

    protected override void OnDestroy() => Singleton<ZuPopupLoading>.Release(this);
}
