/*
 * Exercises the shared message popup and the loading overlay by pressing at real button positions,
 * then checks which callbacks ran and what stayed visible. The constructor clears static save and
 * language state before it builds a new engine, and Dispose clears the language state again before
 * releasing that engine. Popups are reached through getInstance, so successive Show calls within a
 * test reconfigure one object. The message tests let 0.4 seconds pass after Show before they
 * click.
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
    /// Maps the centre of the button's rectangle to screen pixels, then presses and releases in
    /// separate frames, each opened by BeginFrame and processed by a step. The button needs a
    /// Canvas above it. The press goes to whatever the engine hits at that pixel, not directly to
    /// the button, which the overlay test depends on.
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

        // An empty title hides the label, and the last argument keeps the popup open, so two
        // clicks take calls from 1 to 3.
        ZuPopupMessage.Show("msg", "", "Fine", () => calls++, true);
        env.Seconds(0.4f);
        Assert.False(p.m_LbTitle.GameObject.ActiveSelf);
        Click(p.m_BtnMiddle!);
        Click(p.m_BtnMiddle!);
        Assert.Equal(3, calls);
        Assert.True(p.IsShowing);
    }

    [Fact]
    public void The_two_button_form_calls_its_side_and_a_later_one_button_form_hides_on_click()
    {
        var calls = new List<string>();
        ZuPopupMessage.Show("first", "", "Fine", () => calls.Add("middle"), false);
        ZuPopupMessage.Show2Btns("Sure?", "Question", "No", () => calls.Add("left"), "Yes", () => calls.Add("right"), true);
        var p = ZuPopupMessage.getInstance();
        env.Seconds(0.4f);
        Assert.True(p.m_LbTitle!.GameObject.ActiveSelf);
        Assert.Equal("Question", p.m_LbTitle.Value);
        Assert.False(p.m_BtnMiddle!.GameObject.ActiveSelf);
        Click(p.m_BtnRight!);
        Assert.True(p.IsShowing);
        // The middle button is hidden here, so its handler is called directly. Nothing is added to
        // the list, which shows that the two-button form dropped the callback set by the earlier
        // Show.
        p.OnClickMiddle();
        Assert.Equal(new[] { "right" }, calls);
        ZuPopupMessage.Show("again", "", "Fine", () => calls.Add("middle"), false);
        env.Seconds(0.4f);
        Click(p.m_BtnMiddle);
        Assert.False(p.IsShowing);
        Assert.Equal(new[] { "right", "middle" }, calls);

        var copy = new GameObject("copy").AddComponent<ZuPopupMessage>();
        env.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(p, ZuPopupMessage.getInstance());
    }

    [Fact]
    public void The_loading_overlay_takes_every_press_meant_for_what_lies_below()
    {
        var canvas = Canvas.Create("below", 0);
        var img = new GameObject("button below", canvas.Transform).AddComponent<Image>();
        img.RectTransform.Place(new Vector2(0.5f), new Vector2(400, 400));
        var below = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        // Proves the button is reachable first, so the unchanged count under the overlay means the
        // press was blocked.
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
