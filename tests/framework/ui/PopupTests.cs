/*
 * Opens the message popup and the loading overlay and presses their buttons through simulated
 * pointer input, then checks callbacks, visibility and label texts. ZuPopupMessage has one
 * instance that each Show call refills, so tests show it several times and look for anything left
 * over from the previous call. Language and save state are static and are reset before the
 * environment is built.
 */
using System.Numerics;
using Engine;
using Korvo.PopupSystem;
using Korvo.SaveUltraSystem;
using Korvo.Language;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The common popups from their shipped templates, clicked through the real pointer events.</summary>
public sealed class PopupTests : IDisposable
{
    private readonly UiEnv env;

    public PopupTests()
    {
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        env = new UiEnv();
    }

    public void Dispose()
    {
        LanguageManager.ResetForTests();
        env.Dispose();
    }

    /// <summary>
    /// Turns the button's centre from canvas units into screen pixels, then presses and releases
    /// there in two separate frames. Each half needs its own BeginFrame before the event and a step
    /// after it. The button must sit under a Canvas.
    /// </summary>
    private void Click(Button b)
    {
        var r = b.GetComponent<RectTransform>()!.CanvasRect;
        var canvas = b.GetComponentInParent<Canvas>()!;
        var px = canvas.CanvasToScreen(r.Center);
        env.Host.Runtime.Input.BeginFrame(); env.Host.Runtime.Input.PointerDown(px); env.Step();
        env.Host.Runtime.Input.BeginFrame(); env.Host.Runtime.Input.PointerUp(px); env.Step();
    }

    [Fact]
    public void The_one_button_form_shows_an_upper_cased_title_hides_the_pair_and_applies_its_keep_open()
    {
        int calls = 0;
        // The last argument is keep-open: false hides the popup on the click, true leaves it
        // showing.
        ZuPopupMessage.Show("msg", "ok", "Fine", () => calls++, false);
        var p = ZuPopupMessage.getInstance();
        env.Seconds(0.4f);
        Assert.Equal("OK", p.m_LbTitle!.Value);
        Assert.True(p.m_LbTitle.GameObject.ActiveSelf);
        Assert.False(p.m_BtnLeft!.GameObject.ActiveSelf);
        Assert.False(p.m_BtnRight!.GameObject.ActiveSelf);
        Click(p.m_BtnMiddle!);
        Assert.Equal(1, calls);
        Assert.False(p.IsShowing);

        // The same instance is shown again, now with an empty title, which switches the title
        // object off. Two clicks on the open popup bring the count from 1 to 3.
        ZuPopupMessage.Show("msg", "", "Fine", () => calls++, true);
        env.Seconds(0.4f);
        Assert.False(p.m_LbTitle.GameObject.ActiveSelf);
        Click(p.m_BtnMiddle!);
        Click(p.m_BtnMiddle!);
        Assert.Equal(3, calls);
        Assert.True(p.IsShowing);
    }

    [Fact]
    public void Keyed_texts_relabel_the_open_popup_when_the_language_changes_and_given_words_stay()
    {
        // PopupText.Of carries a key, which is looked up again when the language changes; a plain
        // string stays as given.
        ZuPopupMessage.Show(PopupText.Of("popup_message_text"), PopupText.Of("popup_message_title"), PopupText.Of("ok"), null, false);
        var p = ZuPopupMessage.getInstance();
        env.Seconds(0.4f);
        Assert.Equal(("NOTICE", "Your progress is saved on this device.", "OK"), (p.m_LbTitle!.Value, p.m_LbMsg!.Value, p.m_LbMiddle!.Value));
        LanguageManager.ChangeLanguage("vi");
        Assert.True(p.IsShowing);
        Assert.Equal(("THÔNG BÁO", "Tiến trình của bạn đã được lưu trên thiết bị này."), (p.m_LbTitle.Value, p.m_LbMsg.Value));

        // The two-button form with a format parameter; a caller's own words are not touched by a change.
        ZuPopupMessage.Show2Btns(PopupText.Of("toast_coins", 25), "Given", PopupText.Of("no"), null, "Mine", null, false);
        // The language is still Vietnamese here, so the keyed texts come out translated at once.
        // The change back to English then touches the message and the left button only, and keeps
        // the parameter 25.
        Assert.Equal(("+25 xu", "Given", "Không", "Mine"), (p.m_LbMsg.Value, p.m_LbTitle.Value, p.m_LbLeft!.Value, p.m_LbRight!.Value));
        LanguageManager.ChangeLanguage("en");
        Assert.Equal(("+25 coins", "Given", "No", "Mine"), (p.m_LbMsg.Value, p.m_LbTitle.Value, p.m_LbLeft.Value, p.m_LbRight.Value));
    }

    [Fact]
    public void A_key_the_database_lacks_shows_the_key_and_is_logged_once_a_language()
    {
        ZuPopupMessage.Show(PopupText.Of("no_such_popup_text"), "", PopupText.Of("ok"), null, false);
        var p = ZuPopupMessage.getInstance();
        // Showing the same missing key twice in one language logs it once. The change to
        // Vietnamese looks it up again and logs it a second time, which gives the two lines
        // counted at the end.
        ZuPopupMessage.Show(PopupText.Of("no_such_popup_text"), "", PopupText.Of("ok"), null, false);
        Assert.Equal("no_such_popup_text", p.m_LbMsg!.Value);
        Assert.Single(env.LogCap.Texts, l => l.Contains("no_such_popup_text"));
        LanguageManager.ChangeLanguage("vi");
        Assert.Equal(("no_such_popup_text", "OK"), (p.m_LbMsg.Value, p.m_LbMiddle!.Value));
        Assert.Equal(2, env.LogCap.Texts.Count(l => l.Contains("no_such_popup_text")));
    }

    [Fact]
    public void The_two_button_form_calls_its_side_and_a_later_one_button_form_hides_on_click()
    {
        var calls = new List<string>();
        ZuPopupMessage.Show("first", "", "Fine", () => calls.Add("middle"), false);
        // Replaces the one-button form before any frame has run, so the first form's callback must
        // be gone.
        ZuPopupMessage.Show2Btns("Sure?", "Question", "No", () => calls.Add("left"), "Yes", () => calls.Add("right"), true);
        var p = ZuPopupMessage.getInstance();
        env.Seconds(0.4f);
        Assert.True(p.m_LbTitle!.GameObject.ActiveSelf);
        Assert.Equal("Question", p.m_LbTitle.Value);
        Assert.False(p.m_BtnMiddle!.GameObject.ActiveSelf);
        Click(p.m_BtnRight!);
        Assert.True(p.IsShowing);
        // Calls the handler directly because the middle button is hidden; the list still holds
        // only "right", so the earlier "middle" callback was dropped.
        p.OnClickMiddle();
        Assert.Equal(new[] { "right" }, calls);
        ZuPopupMessage.Show("again", "", "Fine", () => calls.Add("middle"), false);
        env.Seconds(0.4f);
        Click(p.m_BtnMiddle);
        Assert.False(p.IsShowing);
        Assert.Equal(new[] { "right", "middle" }, calls);

        // A second popup component destroys itself within one step, and getInstance keeps
        // returning the first.
        var copy = new GameObject("copy").AddComponent<ZuPopupMessage>();
        env.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(p, ZuPopupMessage.getInstance());
    }

    [Fact]
    public void The_loading_overlay_takes_every_press_meant_for_what_lies_below()
    {
        // A plain button on its own canvas shows that the click helper reaches it: one click is
        // counted, the press under the overlay adds none, and the press after Hide makes two.
        var canvas = Canvas.Create("below", 0);
        var img = new GameObject("button below", canvas.Transform).AddComponent<Image>();
        img.RectTransform.Place(new Vector2(0.5f), new Vector2(400, 400));
        var below = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        Click(below);
        Assert.Equal(1, clicks);
        var loading = ZuPopupLoading.getInstance();
        loading.Show();
        Assert.Equal(ZuPopupLoading.ObjectName, loading.Name);
        Click(below);
        Assert.Equal(1, clicks);
        loading.Hide();
        Click(below);
        Assert.Equal(2, clicks);
    }
}
