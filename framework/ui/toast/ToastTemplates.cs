using System.Numerics;
using Engine;
using Korvo.UI;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Korvo.ToastSystem;

/// <summary>
/// The toast hosts that ship with the framework, under "Korvo/Toast Default": a canvas above the popups,
/// the newest notice's top edge 250 units above the bottom centre, notices 620 units wide that fade and grow in.
/// </summary>
public static class ToastTemplates
{
    /// <summary>
    /// ToastSetting.BuildHost falls back to the first path that starts with the default folder, a
    /// slash and the host's class name, so the last part has to begin with "ToastMultiple".
    /// </summary>
    public const string MultiplePath = ToastMultiple.DefaultFolder + "/ToastMultiple";
    public const string SinglePath = ToastSingle.DefaultFolder + "/ToastSingle";
    public const string NoticePath = "Korvo/Toast Parts/Notice";
    public static readonly Vector2 NoticeSize = new(620, 64);

    public static void Register()
    {
        var notice = new Template(NoticePath, BuildNotice);
        UiTemplates.Register(NoticePath, notice);
        // The host keeps this template object, so registering another under NoticePath later does
        // not change its notices.
        UiTemplates.Register(MultiplePath, _ => BuildMultiple(notice));
        UiTemplates.Register(SinglePath, _ => BuildSingle());
    }

    private static GameObject BuildMultiple(Template notice)
    {
        var root = new GameObject("ToastMultiple");
        var host = root.AddComponent<ToastMultiple>();
        var canvas = ViewBuilder.Canvas("Toast Canvas", UiCanvasOrder.Toast, null);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.GetComponent<Canvas>()!.OverrideSorting = true;
        var container = ViewBuilder.Fill(canvas.Transform, "Container");
        var model = new GameObject("Message Model", container.Transform).AddComponent<RectTransform>();
        // The newest notice's top edge sits under the top bar, an older one above it: clear of the buttons a
        // popup or the shop keeps in its lower half (Buy, Next level), which a notice must never cover.
        model.Place(new Vector2(0.5f, 1f), NoticeSize, new Vector2(0, -96));
        model.Pivot = new Vector2(0.5f, 1f);
        model.GameObject.SetActive(false);
        host.m_canvas = canvas;
        host.m_container = container;
        host.m_messageModel = model;
        host.m_noticeTemplate = notice;
        canvas.SetActive(false);
        return root;
    }

    private static GameObject BuildSingle()
    {
        var root = new GameObject("ToastSingle");
        var host = root.AddComponent<ToastSingle>();
        var canvas = ViewBuilder.Canvas("Toast Canvas", UiCanvasOrder.Toast, null);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.GetComponent<Canvas>()!.OverrideSorting = true;
        var go = BuildNotice(canvas.Transform);
        var rect = go.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        // The pivot is the top edge, so the notice hangs 110 units below the top of the canvas and
        // longer text grows it downward.
        rect.AnchoredPosition = new Vector2(0, -110);
        host.m_viewAnimMessage = go.GetComponent<ToastNotice>();
        go.SetActive(false);
        return root;
    }

    /// <summary>One notice: a rounded strip with a wrapped label, pivot on its top edge.</summary>
    public static GameObject BuildNotice(Transform? parent)
    {
        var go = new GameObject("Toast Notice", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = NoticeSize;
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var bg = go.AddComponent<Image>();
        bg.CornerRadius = 18;
        bg.RaycastTarget = false;
        // A notice shows the text its caller gives, already in the current language.
        var label = DataLabel.Mark(new GameObject("Text", go.Transform).AddComponent<Text>());
        label.RectTransform.Stretch(14);
        label.FontSize = 26;
        label.Wrap = true;
        var notice = go.AddComponent<ToastNotice>();
        notice.Label = label;
        notice.Background = bg;
        notice.View = ViewBuilder.Animated(go, (_, t) =>
        {
            group.Alpha = Math.Clamp(t, 0f, 1f);
            go.Transform.LocalScale = new Vector2(0.85f + 0.15f * EaseFunctions.Evaluate(Ease.OutBack, t));
        }, openDuration: 0.25f, closeDuration: 0.3f);
        return go;
    }
}
