/*
 * Checks the action history, which keeps a value per action for the current day and a running
 * total over all days. The tests set the clock through the fixture, change values through
 * UserActionHistoryDI and compare the day with the total. The clock must be set before a change,
 * because the change is booked on the day it shows.
 */
using UserActionHistory;
using Xunit;

namespace Game.Tests.Records;

public sealed class HistoryTests : IDisposable
{
    /// <summary>
    /// Half a minute before midnight, so adding 31 seconds lands on 00:00:01 of the next day.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 14, 23, 59, 30);
    private readonly RecordsFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void Each_change_adds_to_the_day_and_the_total_and_posts_once_on_each_dispatcher()
    {
        fx.SetNow(Day);
        // Counting starts here, and the two returned functions give the posts so far on each
        // dispatcher. Two changes must give 2 on both.
        var (instance, persistent) = fx.CountPosts(UserActionHistoryEvent.OnUserActionHistoryChanged);
        UserActionHistoryDI.PlusValueToday(UserActionLibrary.plus_coin, 25);
        UserActionHistoryDI.PlusValueToday(UserActionLibrary.plus_coin, 25);
        Assert.Equal(50, UserActionHistoryDI.GetValueToday("plus coin"));
        Assert.Equal(50, UserActionHistoryDI.GetTotalValue("plus coin"));
        Assert.Equal((2, 2), (instance(), persistent()));
    }

    /// <summary>
    /// Yesterday's 100 and today's 40 make 140. Setting today to 100 adds only the difference of
    /// 60, giving 200; adding the full 100 would give 240.
    /// </summary>
    [Fact]
    public void Setting_a_value_moves_the_total_by_the_difference()
    {
        fx.SetNow(Day.AddDays(-1));
        UserActionHistoryDI.PlusValueToday("online", 100);
        fx.SetNow(Day);
        UserActionHistoryDI.PlusValueToday("online", 40);
        UserActionHistoryDI.SetValueToday("online", 100);
        Assert.Equal(100, UserActionHistoryDI.GetValueToday("online"));
        Assert.Equal(200, UserActionHistoryDI.GetTotalValue("online"));
    }

    [Fact]
    public void A_new_day_replaces_the_kept_day_and_ranges_include_both_ends()
    {
        fx.SetNow(Day);
        UserActionHistoryDI.PlusValueToday("start normal level", 3);
        fx.SetNow(Day.AddSeconds(31)); // just past midnight
        UserActionHistoryDI.PlusValueToday("start normal level", 1);
        UserActionHistoryDI.PlusValueToday("xem reward video", 2);
        var dm = UserActionHistoryDI.Load();
        // Only the new day is kept, stamped with its midnight. The earlier 3 therefore drops out
        // of the range query, which gives 1, but stays in the total, 3 + 1 = 4.
        var kept = Assert.Single(dm.daysCollection);
        Assert.Equal(Day.Date.AddDays(1).Ticks, kept.ticks);
        Assert.Equal(1, UserActionHistoryDI.GetValue("start normal level", Day.Date, Day.Date.AddDays(1)));
        Assert.Equal(0, UserActionHistoryDI.GetValue("start normal level", Day));
        Assert.Equal(4, UserActionHistoryDI.GetTotalValue("start normal level"));
        // Sums today's values over the list, 1 + 2, with an action that was never recorded
        // counting as 0.
        Assert.Equal(3, UserActionHistoryDI.GetValueToday(new List<string> { "start normal level", "xem reward video", "never" }));
    }

    [Fact]
    public void A_non_finite_value_is_refused_naming_the_action()
    {
        UserActionHistoryDI.PlusValueToday("online", 5);
        // Counting begins after the valid change, so the expected 0 covers only the two refused
        // ones. A NaN that got in would spoil each later sum.
        var (instance, _) = fx.CountPosts(UserActionHistoryEvent.OnUserActionHistoryChanged);
        UserActionHistoryDI.PlusValueToday("online", float.NaN);
        UserActionHistoryDI.SetValueToday("online", float.PositiveInfinity);
        Assert.Equal(0, instance());
        Assert.Equal(2, fx.LogCap.At(Engine.LogLevel.Error).Count(e => e.Text.Contains("'online'")));
        Assert.Equal(5, UserActionHistoryDI.GetTotalValue("online"));
        Assert.Equal(5, UserActionHistoryDI.GetValueToday("online"));
    }
}
