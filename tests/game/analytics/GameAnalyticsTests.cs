/*
 * Checks which events and user properties reach the Firebase journal, under which names, in what
 * order and how often. The constructor installs analytics and waits for the remote config fetch to
 * finish before a test raises anything. A test then calls the event library or changes money, and
 * reads the result through Sent or New. Both rebuild journal records as short text such as
 * "coin(value=30)" and share Consumed, the mark of how far the journal has been read.
 */
using System.Text.Json;
using DataSystem.Money;
using Engine;
using Game.Analytics;
using Game.Tests.Records;
using Korvo.AnalyticsSystem.Template;
using Korvo.RemoteConfigSystem;
using Korvo.StandIns;
using UserActionHistory;
using Xunit;

namespace Game.Tests.Analytics;

public sealed class GameAnalyticsTests : IDisposable
{
    private readonly RecordsFixture fx = new();

    public GameAnalyticsTests()
    {
        AnalyticsInstaller.Install();
        fx.Host.Step();
        // The fetch ends outside the frame loop, so each try sleeps a millisecond to let real time
        // pass.
        Assert.True(fx.Host.StepUntil(() => { Thread.Sleep(1); return RemoteConfigManager.twFetchAsync.IsFinished; }, 2000));
        Consumed = 0;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>Firebase lines read so far are skipped by the next read, so each check sees only what it caused.</summary>
    private int Consumed;

    /// <summary>
    /// Flushes the journal, reads it whole and drops the first Consumed records. Only a read of
    /// "event" moves the mark, so a read of "property" can be repeated and returns the same
    /// records. Strings are written bare and other values as their raw JSON, so 1.25 appears as
    /// load_time=1.25.
    /// </summary>
    private List<string> New(string kind)
    {
        Assert.True(StandInJournal.Current.Flush(TimeSpan.FromSeconds(5)));
        var all = JournalReader.Read(Path.Combine(fx.DataDir, StandInJournal.Folder), "firebase");
        var fresh = all.Skip(Consumed).ToList();
        if (kind == "event") Consumed = all.Count;
        return fresh.Where(e => e.Kind == kind).Select(e =>
            e.Name + "(" + string.Join(", ", e.Parameters.Select(p => $"{p.Name}={(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())}")) + ")").ToList();
    }

    private (List<string> Properties, List<string> Events) Sent()
    {
        // Properties must be read first. Reading the events moves the mark past the whole batch,
        // and the properties sent with them would be lost.
        var props = New("property");
        return (props, New("event"));
    }

    /// <summary>
    /// Each row pairs a call with the exact text its record must turn into. Parameter order is part
    /// of that text, so swapping two parameters in the library fails the row.
    /// </summary>
    public static TheoryData<Action, string> Events => new()
    {
        { () => AnalyticsLogEventLibrary.StartLevelNormal(3, "gun 1"), "start_level_normal(level=3, gun_id=gun 1)" },
        { () => AnalyticsLogEventLibrary.PrepareLevelChallenge(1002), "prepare_level_\bchallenge(level=1002)" },
        { () => AnalyticsLogEventLibrary.PlayerWinNormal(4, 2), "player_win_normal(level=4, number_bullet_remaining=2)" },
        { () => AnalyticsLogEventLibrary.PlayerLoseNormal(4, "out of bullet"), "player_lose_normal(level=4, lose_type=out of bullet)" },
        { () => AnalyticsLogEventLibrary.BuyGun("gun 2", "shop", "buy"), "buy_gun(gun_id=gun 2, where=shop, reason=buy)" },
        { () => AnalyticsLogEventLibrary.RewardAdsClick("popup win", "double coin"), "ad_rv_click(rv_click_location=popup win, rv_click_button_name=double coin)" },
        { () => AnalyticsLogEventLibrary.SetTimePrepareToStartLevel(5, 1.25f), "time_from_prepare_to_start_level_normal(level=5, load_time=1.25)" },
        { () => AnalyticsLogEventLibrary.SetTimeLoadGame(2.5f), "load_game_done(load_time=2.5)" },
        { AnalyticsLogEventLibrary.OpenShop, "open_popup_shop()" },
        { () => AnalyticsLogEventLibrary.PlayerGiveUpLevelChallenge(1003), "player_give_up_level_challenge(level=1003)" },
    };

    [Theory, MemberData(nameof(Events))]
    public void Each_event_goes_out_with_its_name_and_parameters_in_order(Action raise, string expected)
    {
        raise();
        Assert.Equal(new[] { expected }, Sent().Events);
    }

    [Fact]
    public void Properties_go_before_the_first_event_only_when_they_differ_and_again_only_after_a_change()
    {
        MoneyDI.PlusCoin(30, "popup win normal", "win level");
        // This read only moves the mark past the coin event and the properties that went out
        // before it, so the next checks start from a clean position.
        Sent();
        AnalyticsLogEventLibrary.OpenShop();
        var (props, events) = Sent();
        Assert.Equal(new[] { "open_popup_shop()" }, events);
        Assert.DoesNotContain(props, p => p.StartsWith("test_segment(") || p.StartsWith("total_play_normal("));
        Assert.Empty(Sent().Properties);

        // A further event with no changed value in between must send no property at all.
        AnalyticsLogEventLibrary.CloseShop();
        Assert.Empty(Sent().Properties);

        // A history change between two events: the second reads the new totals.
        UserActionHistoryDI.PlusValueToday(UserActionLibrary.startNormalLevel, 1);
        fx.Host.Step();
        AnalyticsLogEventLibrary.PrepareLevelNormal(2);
        // Only the number of normal levels played has changed, from 0 to 1, so it alone goes out
        // before this event.
        Assert.Equal(new[] { "total_play_normal(value=1)" }, Sent().Properties);
    }

    [Fact]
    public void The_first_event_of_a_run_sends_each_property_that_left_its_initial_value()
    {
        // The coin event itself is the first: the balance and the total already include its 30.
        MoneyDI.PlusCoin(30, "popup win normal", "win level");
        var (props, _) = Sent();
        // The list also fixes the sending order. Several values are 0 and are still sent, so on
        // the first event a reading of 0 counts as different from the initial value of those
        // properties.
        Assert.Equal(new[] { "rv_watched(value=0)", "inter_watched(value=0)", "session_count(value=0)", "login_day_count(value=0)", "coin(value=30)", "coin_consumed(value=0)", "total_coin(value=30)" }, props);
    }

    [Fact]
    public void Money_events_carry_where_reason_and_the_truncated_amount_and_each_transaction_is_logged_once()
    {
        // A second listener object registers nothing more.
        new GameObject("second").AddComponent<AnalyticsLogMoneyOnChanged>();
        fx.Host.Step();
        MoneyDI.PlusCoin(12.7f, "popup win normal", "win level");
        // The balance is 12.7, which does not cover 100, so this call leaves no event. The next
        // one takes 5.9 and is logged as 5, cut down and not rounded.
        MoneyDI.MinusCoin(100f, "shop", "buy");
        MoneyDI.MinusCoin(5.9f, "shop", "buy");
        MoneyDI.PlusGem(2f, "shop", "gift");
        // The empty place makes the analytics checks reject this event, so the list below ends
        // with the gem.
        MoneyDI.PlusCoin(1f, "", "reason");
        Assert.Equal(new[]
        {
            "plus_coin(where=popup win normal, reason=win level, amount=12)",
            "minus_coin(where=shop, reason=buy, amount=5)",
            "plus_gem(where=shop, reason=gift, amount=2)",
        }, Sent().Events);
        // A transaction without a where is refused by the analytics checks, not sent half-named.
        Assert.True(fx.LogCap.ContainsPart("Analytics - Parameter value"));
    }

    [Fact]
    public void A_property_that_cannot_be_read_is_logged_and_the_event_still_goes()
    {
        // After this call, reading test_segment throws KeyNotFoundException. The property is
        // skipped with an error in the log, and the event that triggered the read is still sent.
        RemoteConfigManager.RemoteDefaultConfig("test_segment");
        AnalyticsLogEventLibrary.OpenChallengeLevel();
        Assert.Equal(new[] { "open_challenge_level()" }, Sent().Events);
        Assert.Contains(fx.LogCap.At(LogLevel.Error), e => e.Text.StartsWith("Analytics user property 'test_segment' could not be read: KeyNotFoundException", StringComparison.Ordinal));
    }

    [Fact]
    public void The_nearest_levels_go_under_each_others_names()
    {
        AnalyticsSetUserProperty.SetNearestLevelNormal(7);
        AnalyticsSetUserProperty.SetNearestLevelChallenge(1004);
        // Repeating 7 changes nothing, so three calls leave only two records.
        AnalyticsSetUserProperty.SetNearestLevelNormal(7);
        Assert.Equal(new[] { "nearest_play_level_chall(value=7)", "nearest_play_level_norma(value=1004)" }, New("property"));
    }
}
