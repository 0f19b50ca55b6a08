using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Clicker;

/// <summary>
/// The clicker's one scene ("Clicker"): the count, a big "Click" button in the middle (window pixels 640, 420 of the
/// 1280x720 reference) and the language switch at the bottom right (1120, 650). Built by the start-up sequence
/// after the login, so the count it reads is the stored one.
/// </summary>
public static class ClickerScene
{
    public const string SceneName = "Clicker";
    public static readonly Vector2 ClickAt = new(640, 420);
    public static readonly Vector2 LanguageAt = new(1120, 650);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    public static ClickCounter Build()
    {
        var canvas = ViewBuilder.Canvas("Clicker", UiCanvasOrder.Hud);
        var bg = new GameObject("Background", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = new Color(0.12f, 0.15f, 0.24f);

        var count = ViewBuilder.Label(canvas.Transform, "Count", "", 56, new Vector2(900, 90), new Vector2(0.5f), new Vector2(0, 360 - 230), bold: true);
        var countText = count.GameObject.AddComponent(new ElementLanguage { m_key = "count", m_updateOnCreate = false });

        var click = ViewBuilder.Button(canvas.Transform, "Click", "Click", new Vector2(360, 130), new Vector2(0.5f), new Vector2(ClickAt.X - 640, 360 - ClickAt.Y), new Color(0.95f, 0.55f, 0.15f));
        ViewBuilder.CaptionOf(click).GameObject.AddComponent(new ElementLanguage { m_key = "click" });

        var language = ViewBuilder.Button(canvas.Transform, "Language", "Language", new Vector2(280, 72), new Vector2(1f, 0f), new Vector2(LanguageAt.X - 1280, 720 - LanguageAt.Y));
        ViewBuilder.CaptionOf(language).GameObject.AddComponent(new ElementLanguage { m_key = "language_switch" });
        language.OnClick.AddListener(ClickerLanguage.Next);

        var counter = canvas.AddComponent(new ClickCounter { countLabel = countText });
        click.OnClick.AddListener(counter.Click);
        return counter;
    }
}
