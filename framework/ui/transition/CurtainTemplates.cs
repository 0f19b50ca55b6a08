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

    /// <summary>The parts of a curtain's face that code drives: the background, the title, the bar, the hint line.</summary>
    public sealed record Face(Image Background, Text Title, ProgressBar Bar, Text Hint);

    /// <summary>
    /// Draws a curtain's face on a canvas from a curtain template's parameters: the gradient, an optional headline
    /// and tagline ("headlineKey", "taglineKey" with their groups "headlineGroup", "taglineGroup"), the title, the
    /// filling bar and the hint line, each always in the same place. A loading screen drawn with it and the
    /// curtain that later covers it are one picture, so the hand-over between them is a plain fade.
    /// </summary>
    public static Face BuildFace(Transform canvas, UiTemplateParams p)
    {
        var background = new GameObject("Background", canvas).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Texture = Gradient(p.Colour("topColour", new Color(0.13f, 0.2f, 0.36f)), p.Colour("bottomColour", new Color(0.05f, 0.07f, 0.13f)));
        background.RaycastTarget = true;

        Line(canvas, "Headline", p, "headline", 64, new Vector2(1000, 100), 240, bold: true, alpha: 1f);
        Line(canvas, "Tagline", p, "tagline", 30, new Vector2(1000, 50), 180, bold: false, alpha: 0.8f);
        // A keyed title starts empty rather than in English: while the language database installs (the first
        // frames of the boot) the face shows no words, then every line at once in the player's language.
        string titleKey = p.Text("titleKey", "loading");
        var title = ViewBuilder.Label(canvas, "Title", titleKey.Length > 0 ? "" : p.Text("title", "Loading..."), 54, new Vector2(1000, 90), new Vector2(0.5f, 0.5f), new Vector2(0, TitleY), bold: true);
        if (titleKey.Length > 0) title.GameObject.AddComponent(new ElementLanguage { m_key = titleKey });

        var track = new GameObject("Bar", canvas).AddComponent<Image>();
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
        var hint = DataLabel.Mark(ViewBuilder.Label(canvas, "Hint", "", 30, new Vector2(1000, 90), new Vector2(0.5f), new Vector2(0, -90)));
        hint.Color = new Color(1, 1, 1, 0.85f);
        return new Face(background, title, bar, hint);
    }

    public static GameObject Build(UiTemplateParams p, Transform? parent)
    {
        var root = new GameObject("Scene Transitioner", parent);
        var curtain = ViewBuilder.Canvas("Curtain", UiCanvasOrder.Curtain, root.Transform);
        curtain.GetComponent<Canvas>()!.OverrideSorting = true;
        var group = curtain.AddComponent<CanvasGroup>();
        var (background, title, bar, hint) = BuildFace(curtain.Transform, p);
        // Canvas units the title rises by while the curtain opens; 0 makes the opening a plain fade.
        float slide = p.Number("titleSlide", 40f);

        var view = ViewBuilder.Animated(curtain, (_, t) =>
        {
            group.Alpha = t;
            title.RectTransform.AnchoredPosition = new Vector2(0, TitleY + slide * (1 - EaseFunctions.Evaluate(Ease.OutCubic, t)));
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

    private const float TitleY = 110f;

    // A line of the face bound to a language key named by the template ("headlineKey"), in the group it names; none without a key.
    private static void Line(Transform canvas, string name, UiTemplateParams p, string field, float size, Vector2 box, float y, bool bold, float alpha)
    {
        string key = p.Text(field + "Key", "");
        if (key.Length == 0) return;
        var group = Enum.TryParse<LanguageGroup>(p.Text(field + "Group", nameof(LanguageGroup.UI)), out var g) ? g : LanguageGroup.UI;
        var label = ViewBuilder.Label(canvas, name, "", size, box, new Vector2(0.5f), new Vector2(0, y), bold);
        label.Color = new Color(1, 1, 1, alpha);
        label.Localize(group, key);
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
