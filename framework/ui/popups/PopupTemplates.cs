/*
 * Builds the loading overlay and the message box in code and offers them as templates under the
 * paths their classes look up. Register hands over one builder per path; the popups' getInstance
 * later finds the template, instantiates it and reads the popup component off its root, throwing
 * if either is absent. Both builders therefore put that component on the root, and both return the
 * root inactive so the popup starts hidden.
 */
using System.Numerics;
using Engine;
using Korvo.UI;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Korvo.PopupSystem;

/// <summary>The two common popups that ship with the framework, at "UI/Common".</summary>
public static class PopupTemplates
{
    public static void Register()
    {
        UiTemplates.Register(ZuPopupLoading.TemplatePath, _ => BuildLoading());
        UiTemplates.Register(ZuPopupMessage.TemplatePath, _ => BuildMessage());
    }

    private static GameObject BuildLoading()
    {
        var root = ViewBuilder.Canvas(ZuPopupLoading.ObjectName, UiCanvasOrder.Loading);
        ViewBuilder.Dim(root.Transform, new Color(0, 0, 0, 0.6f));
        var spinner = new GameObject("Spinner", root.Transform).AddComponent<RectTransform>();
        spinner.Place(new Vector2(0.5f), new Vector2(120, 120));
        spinner.GameObject.AddComponent<Spinner>();
        var label = ViewBuilder.Label(root.Transform, "Label", "", 28, new Vector2(600, 50), new Vector2(0.5f), new Vector2(0, -110));
        // The label is built with an empty text; its words hang on the language key "loading".
        label.GameObject.AddComponent(new Korvo.Language.ElementLanguage { m_key = "loading" });
        root.AddComponent<ZuPopupLoading>();
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildMessage()
    {
        var root = ViewBuilder.Canvas(ZuPopupMessage.ObjectName, UiCanvasOrder.Popup + 10);
        var group = root.AddComponent<CanvasGroup>();
        var dim = ViewBuilder.Dim(root.Transform, ViewBuilder.DimColour);
        var panel = ViewBuilder.Panel(root.Transform, "Panel", new Vector2(680, 380), new Vector2(0.5f));
        // The message popup shows the texts its caller gives (already in the current language): title, message, captions.
        var title = DataLabel.Mark(ViewBuilder.Label(panel.Transform, "Title", "", 38, new Vector2(600, 60), new Vector2(0.5f, 1f), new Vector2(0, -26), bold: true));
        var msg = DataLabel.Mark(ViewBuilder.Label(panel.Transform, "Message", "", 30, new Vector2(600, 150), new Vector2(0.5f), new Vector2(0, 16)));
        var middle = ViewBuilder.Button(panel.Transform, "Middle", "OK", new Vector2(240, 76), new Vector2(0.5f, 0f), new Vector2(0, 30));
        var left = ViewBuilder.Button(panel.Transform, "Left", "", new Vector2(240, 76), new Vector2(0.5f, 0f), new Vector2(-150, 30), new Color(0.45f, 0.48f, 0.56f));
        // Left and right are 240 wide at -150 and +150, so they span -270 to -30 and 30 to 270.
        // Middle spans -120 to 120 and overlaps both, which works because ZuPopupMessage shows
        // either the middle button or the pair.
        var right = ViewBuilder.Button(panel.Transform, "Right", "", new Vector2(240, 76), new Vector2(0.5f, 0f), new Vector2(150, 30));
        // Place puts the pivot at the anchor; the buttons' anchor is the panel's bottom centre, their pivot their own.
        foreach (var b in new[] { middle, left, right })
        {
            b.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
            DataLabel.Mark(ViewBuilder.CaptionOf(b));
        }
        // ZuPopupMessage.Show closes the view instantly and opens it again, so closing must not
        // disable the object in between; Hide deactivates it instead.
        var view = ViewBuilder.Animated(root, ViewBuilder.PopupPose(group, panel.RectTransform, dim), 0.35f, 0.25f,
            v => { v.m_disableWhenClosed = false; v.m_firstAction.m_when = ViewAnim.WhenType.OnCreate; v.m_firstAction.m_actionType = ViewAnim.ActionType.OpenInstant; });
        // The fields are filled before the component is attached because its Awake adds the click
        // listeners, and a button still null then would silently get none.
        root.AddComponent(new ZuPopupMessage
        {
            m_LbMsg = msg,
            m_LbTitle = title,
            m_BtnMiddle = middle,
            m_BtnLeft = left,
            m_BtnRight = right,
            m_LbMiddle = ViewBuilder.CaptionOf(middle),
            m_LbLeft = ViewBuilder.CaptionOf(left),
            m_LbRight = ViewBuilder.CaptionOf(right),
            m_view = view,
        });
        // Show plays the pop-in only when the box was inactive before, so the first showing
        // depends on this too.
        root.SetActive(false);
        return root;
    }
}
