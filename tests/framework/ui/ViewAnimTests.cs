/*
 * Drives a view through opening and closing on a headless engine, checking its status, the order
 * of its events and the pose left on its transform. xUnit builds a new instance of the class for
 * each test case, so a case gets its own UiEnv and Dispose tears it down. A test makes its view,
 * usually with UiEnv.MakeView, attaches UiEnv.Record where events matter, then alternates calls on
 * the view with env.Step or env.Seconds. Whatever is asserted straight after a call, with no step
 * between, has to happen inside that call.
 */
using Engine;
using Korvo.ViewAnimSystem;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Views opening and closing on a stepped 60 Hz clock, with the default 0.5 s durations.</summary>
public sealed class ViewAnimTests : IDisposable
{
    private readonly UiEnv env = new();
    public void Dispose() => env.Dispose();

    [Fact]
    public void The_default_first_action_poses_closed_silently_then_opens_over_half_a_second()
    {
        var view = UiEnv.MakeView(configure: v => v.m_disableWhenClosed = false);
        var events = UiEnv.Record(view);
        env.Step();
        // A list holding only "open" shows the silence: posing the view closed raised neither
        // "close" nor "closed".
        Assert.Equal(new[] { "open" }, events);
        Assert.Equal(ViewStatus.Opening, view.GetViewStatus());
        env.Seconds(0.4f);
        Assert.Equal(ViewStatus.Opening, view.GetViewStatus());
        // 0.4 s is short of the 0.5 s duration and 0.55 s is past it, so "opened" has to fall
        // between the two checks.
        env.Seconds(0.15f);
        Assert.Equal(new[] { "open", "opened" }, events);
        Assert.Equal(1f, view.LastNormalized);
        Assert.Equal(1f, view.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_open_before_the_first_frame_replaces_the_first_action()
    {
        var view = UiEnv.MakeView();
        // With no delay and the second argument true the view is Opened when the call returns,
        // before a frame has run.
        view.Open(0, true, false);
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        // Recording starts after the open, so the list catches only what the frames raise. The
        // default first action would have added an "open" here.
        var events = UiEnv.Record(view);
        env.Step(3);
        Assert.Empty(events);
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
    }

    [Fact]
    public void A_close_halfway_through_an_open_scrubs_back_from_the_pose_in_the_remaining_time()
    {
        var view = UiEnv.MakeView();
        var events = UiEnv.Record(view);
        view.Open();
        env.Seconds(0.25f);
        float pose = view.LastNormalized;
        // Half of 0.5 s gives a pose near 0.5. The margin of 0.1 equals 0.05 s, or three frames.
        Assert.InRange(pose, 0.4f, 0.6f);
        view.Close();
        Assert.Equal(new[] { "open", "close" }, events);
        // From a pose near 0.5 the way back takes about 0.25 s: still closing after 0.2 s, closed
        // after 0.3 s. A close played from the fully open pose would need 0.5 s and fail the
        // second check.
        env.Seconds(0.2f);
        Assert.Equal(ViewStatus.Closing, view.GetViewStatus());
        env.Seconds(0.1f);
        Assert.Equal(new[] { "open", "close", "closed" }, events);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(ViewStatus.Closed, view.GetViewStatus());
    }

    [Fact]
    public void One_shot_callbacks_run_once_and_a_throwing_listener_skips_only_the_one_shot()
    {
        var view = UiEnv.MakeView();
        int opened = 0;
        view.ViewActionOnce.OnOpened = _ => opened++;
        view.Open(0, true, true);
        view.Close(0, true, true);
        view.Open(0, true, true);
        // The second open finds the slot already used up, so two opens give a count of 1.
        Assert.Equal(1, opened);

        bool closeOnce = false;
        view.ViewEvent.OnClose.AddListener(_ => throw new InvalidOperationException("listener broke"));
        view.ViewActionOnce.OnClose = _ => closeOnce = true;
        view.Close();
        // The listener runs before the one-shot and its exception skips it, yet the slot is
        // emptied all the same. The exception ends up in the log instead of reaching the caller,
        // and the close still runs to its end.
        Assert.False(closeOnce);
        Assert.Null(view.ViewActionOnce.OnClose);
        Assert.Contains(env.LogCap.At(LogLevel.Exception), e => e.Text.Contains("listener broke"));
        env.Seconds(0.6f);
        Assert.Equal(ViewStatus.Closed, view.GetViewStatus());
    }

    [Fact]
    public void A_later_open_does_not_cancel_a_pending_delayed_close()
    {
        var view = UiEnv.MakeView(configure: v => v.m_disableWhenClosed = false);
        view.Open(0, true, false);
        view.Close(3, false, true);
        env.Seconds(1);
        view.Open();
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        // 1 s plus 1.95 s stops just short of the close due at 3 s. The next 0.1 s passes it, and
        // as that close is animated the status is Closing, not yet Closed.
        env.Seconds(1.95f);
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        env.Seconds(0.1f);
        Assert.Equal(ViewStatus.Closing, view.GetViewStatus());
    }

    [Theory]
    // what is cancelled -> the status after the delays would have fired (opens pending at 1 s and 2 s, a close at 3 s)
    [InlineData("opens", ViewStatus.Closed)]
    [InlineData("closes", ViewStatus.Opened)]
    [InlineData("both", ViewStatus.Closed)]
    [InlineData("nothing", ViewStatus.Closing)]
    public void Cancelling_delayed_opens_or_closes_stops_every_pending_one_of_that_kind_and_only_those(string cancel, ViewStatus expected)
    {
        var view = UiEnv.MakeView(configure: v => v.m_disableWhenClosed = false);
        // Closing before Record keeps this close out of the list. It also takes the place of the
        // default first action, whose "open" would spoil the expected count of 0.
        view.Close(0, true, false);
        var events = UiEnv.Record(view);
        view.Open(1, true, true);
        view.Open(2, true, true);
        view.Close(3, false, true);
        switch (cancel)
        {
            case "opens": view.CancelAllOpenDelay(); break;
            case "closes": view.CancelAllCloseDelay(); break;
            case "both": view.CancelAllDelay(); break;
        }
        // 3.1 s is past the close due at 3 s but inside its 0.5 s animation, which is why the
        // "nothing" case expects Closing.
        env.Seconds(3.1f);
        Assert.Equal(expected, view.GetViewStatus());
        int opens = events.Count(e => e == "open");
        // A second open of an opened view is no new event: one open when either delayed open ran.
        Assert.Equal(cancel is "opens" or "both" ? 0 : 1, opens);
        // Cancelled ones stay cancelled: nothing fires later either.
        env.Seconds(2f);
        Assert.Equal(opens, events.Count(e => e == "open"));
        // A close of a closed view is no event either: only the uncancelled close of the opened view counts.
        Assert.Equal(cancel == "nothing" ? 1 : 0, events.Count(e => e == "close"));
    }

    [Fact]
    public void Switching_a_view_off_and_on_resumes_its_open_without_a_second_event()
    {
        var view = UiEnv.MakeView();
        var events = UiEnv.Record(view);
        view.Open();
        env.Seconds(0.25f);
        view.GameObject.SetActive(false);
        // Switching the object off reports Closed at once but adds no event and keeps the pose.
        Assert.Equal(ViewStatus.Closed, view.GetViewStatus());
        float pose = view.LastNormalized;
        env.Seconds(1);
        view.GameObject.SetActive(true);
        Assert.Equal(ViewStatus.Opening, view.GetViewStatus());
        Assert.Equal(pose, view.LastNormalized);
        // About half of the open is left, so 0.3 s finishes it. An open restarted from the closed
        // pose would need 0.5 s and "opened" would be missing.
        env.Seconds(0.3f);
        Assert.Equal(new[] { "open", "opened" }, events);
    }

    [Fact]
    public void Without_mirroring_a_close_from_opened_animates_and_a_reopen_starts_from_the_closed_pose()
    {
        var view = UiEnv.MakeView(mirror: false, configure: v => v.m_disableWhenClosed = false);
        var animator = view.GetComponent<Animator>()!;
        view.Open(0, true, false);
        view.Close();
        env.Seconds(0.25f);
        Assert.Equal(ViewStatus.Closing, view.GetViewStatus());
        Assert.Equal("Close", animator.GetCurrentAnimatorStateInfo(0).Name);
        // The "Close" state scales by 1 - 0.5 * t. After 0.25 s t is about 0.5 and the scale about
        // 0.75; at the end it is 0.5.
        Assert.InRange(view.Transform.LocalScale.X, 0.6f, 0.9f);
        env.Seconds(0.3f);
        Assert.Equal(ViewStatus.Closed, view.GetViewStatus());
        Assert.Equal(0.5f, view.Transform.LocalScale.X, 3);
        view.Open();
        env.Step();
        Assert.Equal("Open", animator.GetCurrentAnimatorStateInfo(0).Name);
        // One frame is 1/60 s of 0.5 s, so t is about 0.03 and the scale about 0.52. A start from
        // any pose well above closed would leave the range.
        Assert.InRange(view.Transform.LocalScale.X, 0.5f, 0.6f);
        env.Seconds(0.55f);
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        Assert.Equal(1f, view.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_instant_view_passes_through_the_middle_status_inside_the_call()
    {
        var go = new GameObject("Instant");
        var view = go.AddComponent(new ViewAnimInstant());
        var seen = new List<ViewStatus>();
        // The listeners read the status during the event, because the middle status is gone again
        // when Open or Close returns.
        view.ViewEvent.OnOpen.AddListener(v => seen.Add(v.GetViewStatus()));
        view.ViewEvent.OnClose.AddListener(v => seen.Add(v.GetViewStatus()));
        view.Open();
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        view.Close();
        Assert.Equal(new[] { ViewStatus.Opening, ViewStatus.Closing }, seen);
        Assert.False(go.ActiveSelf);
    }
}
