/*
 * Assembles a popup's object tree on request from the template system. Register hands Build to
 * UiTemplates; Build creates the canvas, dim, panel, texts and buttons, then wraps the root in an
 * animated view. Panel size, title and message keys and durations come from the template
 * parameters, with defaults where none is given. Labels start empty and are filled by their
 * ElementLanguage components, and both buttons end in Close on the same view.
 */
using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.ViewAnimSystem;

namespace Korvo.UI;

/// <summary>
/// The gallery's popup view (template "View/gallerypopup"): a dimmed screen and a panel that pops in with an
/// overshoot while fading; its right button logs and closes it, its left one closes it.
/// </summary>
public static class GalleryPopup
{
    public const string Factory = "GalleryPopup";

    public static void Register() => UiTemplates.RegisterFactory(Factory, Build);

    private static GameObject Build(UiTemplateParams p, Transform? parent)
    {
        var root = ViewBuilder.Canvas("Gallery Popup", UiCanvasOrder.Popup, parent);
        var group = root.AddComponent<CanvasGroup>();
        var dim = ViewBuilder.Dim(root.Transform, ViewBuilder.DimColour);
        var panel = ViewBuilder.Panel(root.Transform, "Panel", new Vector2(p.Number("width", 640), p.Number("height", 360)), new Vector2(0.5f));
        var title = ViewBuilder.Label(panel.Transform, "Title", "", 40, new Vector2(580, 60), new Vector2(0.5f, 1f), new Vector2(0, -24), bold: true);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.GameObject.AddComponent(new ElementLanguage { m_key = p.Text("titleKey", "popup_win_title"), m_camel = p.Flag("camelTitle", false) });
        var msg = ViewBuilder.Label(panel.Transform, "Message", "", 30, new Vector2(560, 120), new Vector2(0.5f), new Vector2(0, 14));
        // The two numbers are format arguments for the looked-up text; if its placeholders need
        // more than two, ElementLanguage logs the misfit and this label stays empty.
        msg.GameObject.AddComponent(new ElementLanguage { m_key = p.Text("messageKey", "popup_win_message"), m_paramters = new object?[] { 3, 2 } });
        var left = ViewBuilder.Button(panel.Transform, "Left", "", new Vector2(230, 72), new Vector2(0.5f, 0f), new Vector2(-135, 30), new Color(0.45f, 0.48f, 0.56f));
        var right = ViewBuilder.Button(panel.Transform, "Right", "", new Vector2(230, 72), new Vector2(0.5f, 0f), new Vector2(135, 30));
        // With the pivot at the bottom centre, the offset 30 is the gap under each button; centres
        // at -135 and 135 with width 230 leave 40 between them.
        foreach (var b in new[] { left, right }) b.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        ViewBuilder.CaptionOf(left).GameObject.AddComponent(new ElementLanguage { m_key = "close" });
        ViewBuilder.CaptionOf(right).GameObject.AddComponent(new ElementLanguage { m_key = "ok" });
        var view = ViewBuilder.Animated(root, ViewBuilder.PopupPose(group, panel.RectTransform, dim), p.Number("openDuration", 0.5f), p.Number("closeDuration", 0.35f));
        left.OnClick.AddListener(() => { Log.Info("Gallery: popup left button pressed"); view.Close(); });
        right.OnClick.AddListener(() => { Log.Info("Gallery: popup right button pressed"); view.Close(); });
        return root;
    }
}
