/*
 * Checks how online time is counted, saved and reset at a new day. The tests replace the local
 * clock with the field now and move it together with the frames, so midnight can be crossed in a
 * few hundred steps. A manager does its first day check on a step after login; later ticks add
 * seconds, which stay in memory until the save interval is reached. TimeOnlineDI therefore shows
 * the saved seconds and TimeOnlineManager the live ones.
 */
using System.Globalization;
using DataSystem.OpenGame;
using DataSystem.TimeOnline;
using Engine;
using Game.Records;
using Korvo.SaveUltraSystem;
using UserActionHistory;
using Xunit;

namespace Game.Tests.Records;

public sealed class TimeOnlineTests : IDisposable
{
    /// <summary>
    /// Twenty seconds before midnight, so a test running longer than that would cross into 15
    /// March.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 14, 23, 59, 40);
    private readonly RecordsFixture fx = new();
    private DateTime now = Evening;

    /// <summary>
    /// The lambda reads the field at each call, so assigning now moves the runtime's clock without
    /// installing it again.
    /// </summary>
    public TimeOnlineTests() => LocalClock.Current.Use(() => now);
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a manager with one day action attached. The interval and the action are set before
    /// the caller's first step, because that step may already run the reset.
    /// </summary>
    private TimeOnlineManager Manager(float savePer = 10f)
    {
        var go = new GameObject("TimeOnlineManager");
        var action = go.AddComponent<DefineActionPerformedWhenResetDay>();
        var m = go.AddComponent<TimeOnlineManager>();
        m.m_savePerSeconds = savePer;
        m.listActionPerformedWhenResetDay.Add(action);
        return m;
    }

    // Ticks fall half a second away from the checks, so rounding of the stepped clock cannot move one.
    private void HalfSecond()
    {
        // Thirty frames of 1/60 s make the half second.
        for (int i = 0; i < 30; i++)
        {
            now = now.AddSeconds(1.0 / 60);
            fx.Host.Step();
        }
    }

    /// <summary>Steps whole real seconds (60 frames each), moving the local clock along.</summary>
    private void Seconds(int n)
    {
        for (int i = 0; i < n * 60; i++)
        {
            // The clock moves before the step, so the frame already sees its own time.
            now = now.AddSeconds(1.0 / 60);
            fx.Host.Step();
        }
    }

    [Fact]
    public void A_fresh_install_starts_a_new_day_once_and_saves_every_ten_seconds()
    {
        // Listeners go in before the manager's first step, or the reset of a fresh install would
        // be missed.
        var (instance, persistent) = fx.CountPosts(TimeOnlineEvent.OnResetDay);
        Manager();
        fx.Host.Step();
        Assert.Equal("14-03-2026", TimeOnlineDI.Load().dayOfRecord);
        Assert.Equal(1, OpenGameDI.Load().numberOfDayOpenGame);
        Assert.Equal((1, 1), (instance(), persistent()));
        Assert.Equal(1, fx.LogCap.Count("On Reset New Day"));

        HalfSecond();
        Seconds(9);
        // Nine ticks are below the interval of ten: the stored value is still 0 while the manager
        // already reports 9. The tenth tick stores them.
        Assert.Equal(0, TimeOnlineDI.GetSecondsOnline());
        Assert.Equal(9, TimeOnlineManager.GetSecondsOnline());
        Seconds(1);
        Assert.Equal(10, TimeOnlineDI.GetSecondsOnline());
        Assert.Equal(10, UserActionHistoryDI.GetValueToday(UserActionLibrary.online));
        Assert.Equal((1, 1), (instance(), persistent()));
    }

    [Fact]
    public void The_first_tick_after_midnight_resets_drops_the_unsaved_seconds_and_runs_the_day_actions()
    {
        // Ticks fall on whole seconds after the start, so tick 14 is at 23:59:59.25 and tick 15 at
        // 00:00:00.25. The quarter second keeps both clear of midnight.
        now = new DateTime(2026, 3, 14, 23, 59, 45, 250);
        Manager();
        fx.Host.Step();
        HalfSecond();
        Seconds(22); // ticks 1-10 saved, 11-14 dropped at midnight (tick 15), 16-22 unsaved of the new day
        Assert.Equal("15-03-2026", TimeOnlineDI.Load().dayOfRecord);
        Assert.Equal(1, fx.LogCap.Count("Reset Time Online"));
        // One day was counted at the first step on the empty store and one at midnight.
        Assert.Equal(2, OpenGameDI.Load().numberOfDayOpenGame);
        Assert.Equal(7, TimeOnlineManager.GetSecondsOnline());
        Assert.Equal(0, TimeOnlineDI.GetSecondsOnline());
    }

    [Fact]
    public void Starting_again_on_the_same_day_neither_resets_nor_runs_the_actions()
    {
        TimeOnlineDI.Save(new TimeOnlineDM { timeOnlineInDay = 119, dayOfRecord = "14-03-2026" });
        Manager();
        fx.Host.Step();
        Assert.Equal(0, OpenGameDI.Load().numberOfDayOpenGame);
        // Whole minutes are counted: 119 seconds give 1, not 2. The saved day equals today, so the
        // seconds survive the start.
        Assert.Equal(1, TimeOnlineManager.GetMinutesOnline());
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_one_from_an_earlier_runtime_counts_as_gone()
    {
        var first = Manager();
        var second = Manager();
        fx.Host.Step();
        Assert.Equal(1, fx.LogCap.Count("Chỉ nên có một TimeOnlineManager ---> xóa"));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, TimeOnlineManager.Instance);

        // A new fixture starts another runtime while the first manager was never destroyed, so a
        // leftover static instance must not make the fresh one delete itself.
        using var next = new RecordsFixture();
        // The clock was installed on the earlier runtime, so the new one needs it as well.
        LocalClock.Current.Use(() => now);
        var fresh = Manager();
        next.Host.Step();
        Assert.False(fresh.IsDestroyed);
        Assert.Same(fresh, TimeOnlineManager.Instance);
    }

    [Fact]
    public void A_failing_day_action_is_logged_and_the_next_still_runs()
    {
        var m = Manager();
        // The failing action goes in front of the working one, so the counted day proves that the
        // loop went on after the exception.
        m.listActionPerformedWhenResetDay.Insert(0, m.GameObject.AddComponent<FailingAction>());
        fx.Host.Step();
        Assert.Single(fx.LogCap.At(LogLevel.Exception));
        Assert.Equal(1, OpenGameDI.Load().numberOfDayOpenGame);
    }

    [Fact]
    public void The_manager_waits_for_a_login()
    {
        SaveUltra.Logout();
        Manager();
        // Three seconds of frames without a session must not trigger the reset; a single step
        // after the login is then enough.
        Seconds(3);
        Assert.Equal(0, fx.LogCap.Count("On Reset New Day"));
        fx.Login();
        fx.Host.Step();
        Assert.Equal(1, fx.LogCap.Count("On Reset New Day"));
        Assert.Equal(1, OpenGameDI.Load().numberOfDayOpenGame);
    }

    /// <summary>
    /// The first three cultures default to other calendars, where for example 2026 is 2569 in
    /// Thailand, and Finnish writes times with dots instead of colons.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("fi-FI")]
    public void Days_are_written_and_read_in_the_invariant_calendar_whatever_the_culture(string culture)
    {
        // The culture belongs to the thread, which later tests may reuse, so it is put back even
        // when a check fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // With nothing saved yet, the record's default day is read, and it must come out the
            // same in each calendar.
            Assert.Equal(new DateTime(1997, 11, 6), TimeOnlineDI.GetDayOfRecord());
            TimeOnlineDI.ResetTimeOnline();
            Assert.Equal("14-03-2026", TimeOnlineDI.Load().dayOfRecord);
            Assert.Equal(Evening.Date, TimeOnlineDI.GetDayOfRecord());
            Assert.Equal("23:59:40", Korvo.Extension.StringFormat.DateTimeToString(Evening, Korvo.Extension.DateTimeFormat.OnlyTime));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Days are stored as day-month-year. The rows are a year-first text, an empty one and a date
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("2540-11-06")]
    [InlineData("")]
    [InlineData("31-02-2026")]
    public void An_unreadable_day_counts_as_past_with_a_warning_naming_it(string text)
    {
        TimeOnlineDI.Save(new TimeOnlineDM { timeOnlineInDay = 50, dayOfRecord = text });
        Manager();
        fx.Host.Step();
        // The quotes are part of the search, so the empty text must appear in the warning as a
        // visible pair of quotes.
        Assert.Contains(fx.LogCap.At(LogLevel.Warning), e => e.Text.Contains($"'{text}'"));
        Assert.Equal("14-03-2026", TimeOnlineDI.Load().dayOfRecord);
        Assert.Equal(0, TimeOnlineDI.GetSecondsOnline());
    }

    private sealed class FailingAction : IActionPerformedWhenResetDay
    {
        public override void Execute() => throw new InvalidOperationException("day action broke");
    }
}
