/*
 * Builds a demo screen and reacts to its buttons. Build lays out the canvas, attaches one
 * component to it and wires each button to Press with that button's key. Press counts and logs the
 * key, then branches on it to open a popup, show toasts or the loading overlay, load the scene or
 * switch the language. Effects that need pauses run as coroutines started on the component. Two
 * labels are handed to the component's fields because Press must update them later; the rest of
 * the screen is left alone after Build.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.PopupSystem;
using Korvo.SceneTransitionerSystem;
using Korvo.ToastSystem;
using Korvo.ViewAnimSystem;

namespace Korvo.UI;

/// <summary>
/// The scene "UiGallery" (--scene UiGallery): one button for each piece of the UI framework, every text from
/// the language database. The buttons sit in a column on the left, 80 window pixels apart from y 128 (Popup)
/// down to y 608 (Language), centred on x 190, so replayed clicks can find them. Each press is logged
/// ("Gallery: ..."), so a replay shows in the log what it reached.
/// </summary>
public sealed class UiGallery : Component
{
    public const string SceneName = "UiGallery";
    public const string PopupView = "GalleryPopup";
    /// <summary>Seconds of real time the loading overlay stays up.</summary>
    public const float LoadingSeconds = 2f;

    /// <summary>
    /// Each string is at once the button's object name, its caption's language key and the case
    /// label in Press, so a new entry needs both a translation and a case. Its index sets its place
    /// in the column.
    /// </summary>
    private static readonly string[] Buttons = { "gallery_popup", "gallery_message", "gallery_two_buttons", "gallery_loading", "gallery_toasts", "gallery_curtain", "gallery_language" };
    /// <summary>
    /// Null until Build fills it, which happens after the component is attached; Press therefore
    /// reaches both labels through a null check.
    /// </summary>
    private ElementLanguage? counter;
    private Text? language;
    private int presses;

    public static void Build()
    {
        // Registration runs before any widget is built, and so before a press can ask for the
        // popup view.
        KorvoUiTemplates.EnsureRegistered();
        GalleryPopup.Register();
        var canvas = ViewBuilder.Canvas("Gallery", UiCanvasOrder.Hud);
        var bg = new GameObject("Background", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = new Color(0.86f, 0.9f, 0.96f);
        var title = ViewBuilder.Label(canvas.Transform, "Title", "UI gallery", 44, new Vector2(900, 70), new Vector2(0f, 1f), new Vector2(40, -30), bold: true);
        // With the pivot on the same top left corner as the anchor, the offset (40, -30) is the
        // gap between the two corners.
        title.RectTransform.Pivot = new Vector2(0, 1);
        title.Alignment = TextAnchor.MiddleLeft;
        title.Color = new Color(0.12f, 0.16f, 0.26f);
        title.GameObject.AddComponent(new ElementLanguage { m_key = "gallery_title" });

        // Created ahead of the buttons because their click handlers capture it.
        var gallery = canvas.AddComponent<UiGallery>();
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own key; a handler
            // reading Buttons[i] would see the final i, 7, and run past the array.
            string key = Buttons[i];
            // The vertical offset falls from 560 at index 0 to 80 at index 6; an eighth button
            // would land at 0. Horizontally, 40 plus half the width of 300 gives the centre 190.
            var b = ViewBuilder.Button(canvas.Transform, key, key, new Vector2(300, 64), Vector2.Zero, new Vector2(40, 560 - 80 * i));
            ViewBuilder.CaptionOf(b).GameObject.AddComponent(new ElementLanguage { m_key = key });
            b.OnClick.AddListener(() => gallery.Press(key));
        }

        var showcase = ViewBuilder.Panel(canvas.Transform, "Showcase", new Vector2(760, 420), new Vector2(1f, 0.5f), new Vector2(-60, -20));
        var line = ViewBuilder.Label(showcase.Transform, "Tagline", "", 34, new Vector2(700, 60), new Vector2(0.5f, 1f), new Vector2(0, -30), bold: true);
        line.RectTransform.Pivot = new Vector2(0.5f, 1f);
        line.GameObject.AddComponent(new ElementLanguage { m_key = "game_tagline", m_group = LanguageGroup.Description });
        var count = ViewBuilder.Label(showcase.Transform, "Counter", "", 30, new Vector2(700, 50), new Vector2(0.5f), new Vector2(0, 40));
        // The starting parameter 0 matches the initial value of presses.
        gallery.counter = count.GameObject.AddComponent(new ElementLanguage { m_key = "gallery_pressed", m_paramters = new object?[] { 0 } });
        var hint = ViewBuilder.Label(showcase.Transform, "Hint", "", 28, new Vector2(700, 90), new Vector2(0.5f), new Vector2(0, -50));
        hint.GameObject.AddComponent(new ElementLanguage { m_key = "hint_double_kill" });
        var lang = ViewBuilder.Label(showcase.Transform, "Language", "", 26, new Vector2(700, 40), new Vector2(0.5f, 0f), new Vector2(0, 30));
        lang.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // The language shown is named in itself ("Tiếng Việt" on a Vietnamese screen): its key follows the language.
        lang.Localize("gallery_current_language", new KeyChild(LanguageManager.CurrentLanguage, LanguageGroup.Language));
        gallery.language = lang;
        // The language's own picture ("flag" of the picture table), swapped with the language.
        var flag = new GameObject("Flag", showcase.Transform).AddComponent<Image>();
        flag.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(90, 54), new Vector2(-250, 22));
        flag.RectTransform.Pivot = new Vector2(0.5f, 0f);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        flag.GameObject.AddComponent(new ImageLanguage { m_key = "flag" });
    }

    /// <summary>
    /// A key without a case is still counted and logged, but has no further effect.
    /// </summary>
    public void Press(string what)
    {
        presses++;
        Log.Info("Gallery: " + what);
        counter?.SetParameter(presses);
        switch (what)
        {
            case "gallery_popup":
                ViewResources.Instance.OpenViewForce(PopupView);
                break;
            case "gallery_message":
                ZuPopupMessage.Show(PopupText.Of("popup_message_text"), PopupText.Of("popup_message_title"), PopupText.Of("ok"), () => Log.Info("Gallery: message OK pressed"), false);
                break;
            case "gallery_two_buttons":
                ZuPopupMessage.Show2Btns(PopupText.Of("popup_double_coins"), PopupText.Of("popup_message_title"),
                    PopupText.Of("no"), () => Log.Info("Gallery: left button pressed"),
                    PopupText.Of("yes"), () => Log.Info("Gallery: right button pressed"), false);
                break;
            case "gallery_loading":
                StartCoroutine(ShowLoading());
                break;
            case "gallery_toasts":
                StartCoroutine(ThreeToasts());
                break;
            case "gallery_curtain":
                var t = SceneTransitioner.Default;
                // Loads the very scene this gallery belongs to, so the transition can be seen
                // without another scene.
                t.LoadSceneAsync(SceneName);
                t.SetHint("all");
                break;
            case "gallery_language":
                // Toggles between two languages: "en" becomes "vi", and any other current language
                // becomes "en".
                LanguageManager.ChangeLanguage(LanguageManager.CurrentLanguage == "en" ? "vi" : "en");
                // Runs after the switch because the child key is built from the current language;
                // the one given earlier still names the previous language.
                language?.Localize("gallery_current_language", new KeyChild(LanguageManager.CurrentLanguage, LanguageGroup.Language));
                break;
        }
    }

    private static IEnumerator ShowLoading()
    {
        var loading = ZuPopupLoading.getInstance();
        loading.Show();
        yield return new WaitForSecondsRealtime(LoadingSeconds);
        loading.Hide();
    }

    private static IEnumerator ThreeToasts()
    {
        // The toasts start at about 0, 0.25 and 0.5 seconds; only this first one passes a
        // parameter, 150.
        ToastMultiple.Show_L_UI("toast_coins", new object?[] { 150 });
        yield return new WaitForSecondsRealtime(0.25f);
        ToastMultiple.Show_L("toast_welcome", LanguageGroup.UI);
        yield return new WaitForSecondsRealtime(0.25f);
        ToastMultiple.Show_L("toast_no_ad", LanguageGroup.UI);
    }
}
