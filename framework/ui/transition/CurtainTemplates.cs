using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Korvo.SceneTransitionerSystem;

/// <summary>
/// The scene curtains that ship with the framework: the factory "SceneTransitionerCurtain" (a full-screen
/// gradient with a title, a filling bar and a hint line, fed by a JSON template such as
/// "Korvo/Scene Transitioner/curtain"), and the plain sample under "Korvo/SceneTransitionerSample" used when no
/// setting names a default. The curtain takes presses only while it is opening or open: once it starts
/// closing the game beneath can be touched.
/// </summary>
public static class CurtainTemplates
{
    public const string Factory = "SceneTransitionerCurtain";
    public const string SamplePath = SceneTransitioner.SampleFolder + "/SceneTransitionerSample";

    public static void Register()
    {
        UiTemplates.RegisterFactory(Factory, Build);
        UiTemplates.Register(SamplePath, parent => Build(UiTemplateParams.None(SamplePath), parent));
    }

    public static GameObject Build(UiTemplateParams p, Transform? parent)
    {
        var root = new GameObject("Scene Transitioner", parent);
        var curtain = ViewBuilder.Canvas("Curtain", UiCanvasOrder.Curtain, root.Transform);
        curtain.GetComponent<Canvas>()!.OverrideSorting = true;
        var group = curtain.AddComponent<CanvasGroup>();
        var background = new GameObject("Background", curtain.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Texture = Gradient(p.Colour("topColour", new Color(0.13f, 0.2f, 0.36f)), p.Colour("bottomColour", new Color(0.05f, 0.07f, 0.13f)));
        background.RaycastTarget = true;

        var title = ViewBuilder.Label(curtain.Transform, "Title", p.Text("title", "Loading..."), 54, new Vector2(1000, 90), new Vector2(0.5f, 0.5f), new Vector2(0, 110), bold: true);
        string titleKey = p.Text("titleKey", "loading");
        if (titleKey.Length > 0) title.GameObject.AddComponent(new ElementLanguage { m_key = titleKey });

        var track = new GameObject("Bar", curtain.Transform).AddComponent<Image>();
        track.RectTransform.Place(new Vector2(0.5f), new Vector2(760, 30), new Vector2(0, 0));
        track.Color = new Color(1, 1, 1, 0.15f);
        track.CornerRadius = 15;
        track.RaycastTarget = false;
        var fill = new GameObject("Fill", track.Transform).AddComponent<Image>();
        fill.RectTransform.Stretch(4);
        fill.Color = p.Colour("barColour", new Color(1f, 0.72f, 0.2f));
        fill.CornerRadius = 11;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var bar = track.GameObject.AddComponent(new ProgressBar { m_fill = fill, FillSpeed = p.Number("barSpeed", 2.5f) });

        // The hint is set from a key of the hint table when the curtain shows.
        var hint = DataLabel.Mark(ViewBuilder.Label(curtain.Transform, "Hint", "", 30, new Vector2(1000, 90), new Vector2(0.5f), new Vector2(0, -90)));
        hint.Color = new Color(1, 1, 1, 0.85f);

        var view = ViewBuilder.Animated(curtain, (_, t) =>
        {
            group.Alpha = t;
            title.RectTransform.AnchoredPosition = new Vector2(0, 110 + 40 * (1 - EaseFunctions.Evaluate(Ease.OutCubic, t)));
        }, p.Number("openDuration", 0.3f), p.Number("closeDuration", 0.35f), v =>
        {
            // A curtain starts down, silently: it is raised only by a transition (or by the boot).
            v.m_firstAction.m_when = ViewAnim.WhenType.OnCreate;
            v.m_firstAction.m_actionType = ViewAnim.ActionType.CloseInstant;
            v.m_firstAction.m_fireEvent = false;
        });
        view.ViewEvent.OnOpen.AddListener(_ => group.BlocksRaycasts = true);
        view.ViewEvent.OnClose.AddListener(_ => group.BlocksRaycasts = false);

        root.AddComponent(new SceneTransitioner
        {
            m_isDefault = p.Flag("isDefault", true),
            m_viewAnimOfThis = view,
            m_progressor = bar,
            m_mainBackground = background,
            m_textHint = hint,
            m_minDuration = p.Number("minDuration", 2f),
        });
        return root;
    }

    /// <summary>A vertical gradient, top colour on the first row.</summary>
    private static Texture2D Gradient(Color top, Color bottom)
    {
        const int h = 64;
        var tex = new Texture2D(1, h, "curtain gradient") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            tex.Data[y * 4] = (byte)(c.R * 255); tex.Data[y * 4 + 1] = (byte)(c.G * 255);
            tex.Data[y * 4 + 2] = (byte)(c.B * 255); tex.Data[y * 4 + 3] = 255;
        }
        tex.Apply();
        return tex;
    }
}
