/*
 * Exercises the stacking and the queueing toast host by showing messages and stepping time, then
 * checks positions, order, closing times and log lines. ToastMultiple keeps several notices on
 * screen at once, while ToastSingle shows one and queues the rest; both allow a single instance. A
 * second class checks how the host template is found, using a temporary content folder and the
 * static template registry, which it must leave as it was.
 */
using Tests.Support;
using Engine;
using Korvo.ToastSystem;
using Korvo.UI;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Toast hosts from the framework's default templates, on unscaled time.</summary>
public sealed class ToastTests : IDisposable
{
    private readonly UiEnv env = new();
    public void Dispose() => env.Dispose();

    [Fact]
    public void Three_notices_stack_oldest_highest_with_twenty_unit_gaps_and_the_canvas_goes_off_after_the_last()
    {
        var host = ToastMultiple.Instance!;
        Assert.False(host.m_canvas!.ActiveSelf);
        float modelY = host.m_messageModel!.AnchoredPosition.Y;
        ToastMultiple.Show("first");
        Assert.True(host.m_canvas.ActiveSelf);
        // The first notice has nothing to make room for, so it stands at the model's height at
        // once and is not tweened.
        Assert.Equal(modelY, host.Showing[0].Rect.AnchoredPosition.Y);
        env.Step();
        Assert.False(DOTween.IsTweening(host.Showing[0].Rect));
        ToastMultiple.Show("a second notice whose text is long enough to need two lines or more in the strip");
        env.Step(5);
        // The var pattern matches whatever NewMessage returns, so it serves only to name the new
        // message inside the expression; Fill then gives it 4 s.
        ToastMultiple.Show(host.NewMessage(true) is var m ? Fill(m, "third", 4f) : null!);
        // Gives the older notices time to finish moving up. The newest keeps the model's height
        // and the others rest above it.
        env.Seconds(0.35f);

        var n = host.Showing;
        Assert.Equal(3, n.Count);
        Assert.True(n[1].Height > n[2].Height);
        Assert.Equal(modelY, n[2].Rect.AnchoredPosition.Y, 2);
        // The pivot is the top edge: each notice's bottom sits 20 units above the top of the next.
        Assert.Equal(n[2].Rect.AnchoredPosition.Y + ToastMultiple.Gap, n[1].Rect.AnchoredPosition.Y - n[1].Height, 2);
        Assert.Equal(n[1].Rect.AnchoredPosition.Y + ToastMultiple.Gap, n[0].Rect.AnchoredPosition.Y - n[0].Height, 2);

        // About 2.6 s after the start the first two notices have passed their 2 s, while the
        // third, with its 4 s, remains. Two more seconds close that one and switch the canvas off.
        env.Seconds(2.2f);
        Assert.Single(host.Showing);
        Assert.True(host.m_canvas.ActiveSelf);
        env.Seconds(2f);
        Assert.Empty(host.Showing);
        Assert.False(host.m_canvas.ActiveSelf);
    }

    [Fact]
    public void A_replacing_notice_is_on_screen_once_with_a_fresh_duration_and_leaves_other_notices_alone()
    {
        var host = ToastMultiple.Instance!;
        ToastMultiple.Show("other");
        // "Saved" is shown at 0, 0.5 and 1 s. Each call takes the place of the notice with the
        // same text, so the list holds two entries and not four.
        for (int i = 0; i < 3; i++)
        {
            ToastMultiple.ShowReplacing("Saved");
            env.Seconds(0.5f);
        }
        Assert.Equal(new[] { "other", "Saved" }, host.Showing.Select(n => n.Label!.Value));
        // "other" closes after its 2 s; the last "Saved", shown at 1 s, stays until 3 s.
        env.Seconds(1.2f);
        Assert.Equal(new[] { "Saved" }, host.Showing.Select(n => n.Label!.Value));
        env.Seconds(1f);
        Assert.Empty(host.Showing);
        Assert.False(host.m_canvas!.ActiveSelf);
    }

    [Fact]
    public void Notices_move_and_close_while_the_game_is_paused()
    {
        // Scaled time stands still at 0, so the notice can only close within the 3 s if its timing
        // uses unscaled time.
        Time.TimeScale = 0;
        ToastMultiple.Show("paused");
        env.Seconds(3f);
        Assert.Empty(ToastMultiple.Instance!.Showing);
    }

    [Fact]
    public void A_single_host_shows_queued_messages_one_after_another_in_order()
    {
        var host = ToastSingle.Instance!;
        var shown = new List<string>();
        ToastSingle.Show("one");
        ToastSingle.Show("two");
        ToastSingle.Show("three");
        // Looks at the showing message in each frame and notes it only when it differs from the
        // last one noted. The limit of 600 steps turns a stuck queue into a failed assertion, not
        // an endless loop.
        for (int i = 0; i < 600 && shown.Count < 3; i++)
        {
            var s = host.Showing?.message;
            if (s != null && (shown.Count == 0 || shown[^1] != s)) shown.Add(s);
            env.Step();
        }
        Assert.Equal(new[] { "one", "two", "three" }, shown);
    }

    [Fact]
    public void A_single_host_shows_each_message_for_its_own_time_with_its_colours_and_the_next_only_once_it_closed()
    {
        var host = ToastSingle.Instance!;
        var notice = host.m_viewAnimMessage!;
        var slow = host.NewMessage(true);
        slow.message = "slow"; slow.duration = 3f; slow.textColor = new Color(1, 0, 0, 1);
        var quick = host.NewMessage(false);
        quick.message = "quick"; quick.duration = 0.5f;
        ToastSingle.Show(slow);
        ToastSingle.Show(quick);
        // The first message shows as soon as it is given, and the queue count leaves it out, so
        // only "quick" is counted.
        Assert.Equal(("slow", 1), (host.Showing!.message, host.Queued));
        Assert.Equal(("slow", new Color(1, 0, 0, 1)), (notice.Label!.Value, notice.Label.Color));
        // The first stays its 3 s; the queued one waits behind it, not beside it.
        env.Seconds(2.9f);
        Assert.Equal("slow", host.Showing!.message);
        // The frame limit leaves room for the rest of the 3 s and for closing before the next
        // message takes over the same notice view.
        Assert.True(StepUntil(() => host.Showing?.message == "quick", 120));
        Assert.Equal(0, host.Queued);
        Assert.Equal(("quick", 0f), (notice.Label.Value, notice.Background!.Color.A));
        // Its own half second, then nothing is left showing.
        Assert.True(StepUntil(() => host.Showing == null, 90));
        env.Seconds(1f);
        Assert.Null(host.Showing);
        Assert.True(notice.View!.IsClosed);
        // A single host like the stacking one: a second copy destroys itself.
        var copy = new GameObject("copy").AddComponent<ToastSingle>();
        env.Step();
        Assert.True(copy.IsDestroyed);
        Assert.True(env.LogCap.Contains(ToastSingle.DuplicateMessage));
        Assert.Same(host, ToastSingle.Instance);
    }

    /// <summary>
    /// Steps at most the given number of frames, and none if the condition already holds. The
    /// condition is read once more at the end, so one reached by the last step still counts.
    /// </summary>
    private bool StepUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) env.Step();
        return condition();
    }

    [Fact]
    public void A_second_host_destroys_itself()
    {
        var host = ToastMultiple.Instance!;
        // The copy is removed within one step and logs the duplicate message; the existing host
        // stays the instance.
        var copy = new GameObject("copy").AddComponent<ToastMultiple>();
        env.Step();
        Assert.True(copy.IsDestroyed);
        Assert.True(env.LogCap.Contains(ToastMultiple.DuplicateMessage));
        Assert.Same(host, ToastMultiple.Instance);
    }

    private static ToastMessage Fill(ToastMessage m, string text, float duration)
    {
        m.message = text;
        m.duration = duration;
        return m;
    }
}

/// <summary>The host templates found through the setting record, or without it.</summary>
public sealed class ToastSettingTests : IDisposable
{
    private readonly TempDataFolder temp = new("toast-content");
    private string content => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Without_a_setting_the_default_template_is_used_and_without_either_nothing_shows()
    {
        // The block disposes this environment before the setting is written, so the second one
        // starts anew and reads the file. With the folder still empty there is no setting, yet the
        // registered default template provides a host.
        using (var env = new UiEnv(content))
        {
            Assert.Null(ToastSetting.Instance);
            Assert.NotNull(ToastMultiple.Instance);
        }
        Directory.CreateDirectory(Path.Combine(content, "Korvo"));
        File.WriteAllText(Path.Combine(content, "Korvo", "ToastSetting.json"), """{ "assetType": "ToastSetting", "m_toastMultiple": "Korvo/Nowhere/Toast" }""");
        // Registering first makes sure the default is there to remove, as Unregister must return
        // true. With the setting naming a path without a template, both ways to a host are then
        // closed.
        KorvoUiTemplates.EnsureRegistered();
        Assert.True(UiTemplates.Unregister(ToastTemplates.MultiplePath));
        try
        {
            using var env = new UiEnv(content);
            ToastMultiple.Show("nothing");
            Assert.Null(ToastMultiple.Instance);
            // The one error line has to name both the path from the setting and the default path.
            Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("'Korvo/Nowhere/Toast'") && e.Text.Contains("'Korvo/Toast Default'"));
        }
        finally { ToastTemplates.Register(); }
    }
}
