/*
 * Follows game events from AnalyticsManager and AdsManager through the studio analyst into its
 * outbox and, in the first test, on to the database of a real backend. StudioAnalytics.Install
 * adds the analyst to the manager, and the sync driver supplies the player under whom the events
 * are stored. The engine's time is stepped by hand, so waits between sends pass quickly. The
 * second test starts no driver and reads the outbox directly.
 */
using Backend.Tests;
using Engine;
using Korvo.AdsSystem;
using Korvo.AnalyticsSystem;
using Korvo.Studio;
using Korvo.Sync;
using Microsoft.Data.Sqlite;
using Services.Tests.Sync;
using Studio.Backend;
using Tests.Support;
using Xunit;

namespace Services.Tests.Studio;

/// <summary>The studio analyst behind a real analytics manager, a real sync driver and a real backend on a loopback port.</summary>
public sealed class StudioEventsTests : IDisposable
{
    private readonly SyncEnv env = new();
    private readonly TempDataFolder backendData = new("studio-backend");
    /// <summary>
    /// Chosen once and kept, so that a restarted backend comes up at the address the client already
    /// uses.
    /// </summary>
    private readonly string url = $"http://127.0.0.1:{SyncEnv.FreePort()}";
    private BackendFixture? backend;

    public StudioEventsTests() => backend = BackendFixture.StartNow(backendData.Path, url);

    public void Dispose()
    {
        backend?.Stop();
        // The driver's configuration is static and would otherwise carry over into the next test.
        SyncDriver.Configure(null);
        env.Dispose();
        backendData.Dispose();
    }

    /// <summary>
    /// Reads the backend's own database file, one text per event in the order of storing. Pooling
    /// is off so that the file is released on return and the folder can be deleted.
    /// </summary>
    private List<string> Stored()
    {
        using var c = new SqliteConnection($"Data Source={SqliteEventStorage.PathBeside(Path.Combine(backendData.Path, "studio.db"))};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT player || ' ' || name || ' ' || parameters FROM events ORDER BY seq";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// The condition is never true, so the whole span is stepped through.
    /// </summary>
    private void StepSeconds(float seconds) => StepSecondsUntil(() => false, seconds, expectReached: false);

    private void StepSecondsUntil(Func<bool> condition, float maxSeconds, bool expectReached = true)
    {
        // Each turn advances the engine by 0.5 s and sleeps 10 ms to let real network work go on.
        // A span of 60 s takes 121 turns, about 1.2 s of sleeping.
        for (float t = 0; t <= maxSeconds && !condition(); t += 0.5f)
        {
            env.Host.Step(0.5f);
            Thread.Sleep(10);
        }
        if (expectReached) Assert.True(condition(), $"not reached within {maxSeconds} s of real time; log: " + string.Join(" / ", env.LogCap.Texts.TakeLast(8)));
    }

    [Fact]
    public void Events_reach_the_backend_once_in_order_and_wait_in_the_outbox_while_it_is_down()
    {
        SyncDriver.Configure(url);
        var manager = new GameObject("Analytics Manager").AddComponent<AnalyticsManager>();
        var sender = StudioAnalytics.Install(manager)!;
        // Installing twice must not add a second analyst, or events would be recorded twice.
        Assert.Same(sender, StudioAnalytics.Install(manager));
        var driver = TestHost.OnMainContext(env.Host.Runtime, () => SyncDriver.Start(url));

        // With nothing of the stores to sync, the first send registers the install; the next one sends.
        AnalyticsManager.LogEvent("start_level_normal", new Dictionary<string, object?> { ["level"] = 1, ["gun_id"] = "gun 1" });
        AnalyticsManager.LogEvent("player_win_normal", new Dictionary<string, object?> { ["level"] = 1, ["number_bullet_remaining"] = 2 });
        AnalyticsManager.LogEvent("load_game_done", "load_time", 2.5);
        StepSecondsUntil(() => Stored().Count == 3, 7 * StudioEventSender.SendEverySeconds + 2);
        // The id exists only once the install is registered, so it is read after the events have
        // arrived.
        string player = driver.Account!.PlayerId!;
        Assert.Equal(new[]
        {
            $"{player} start_level_normal [{{\"name\":\"level\",\"kind\":\"int\",\"value\":1}},{{\"name\":\"gun_id\",\"kind\":\"string\",\"value\":\"gun 1\"}}]",
            $"{player} player_win_normal [{{\"name\":\"level\",\"kind\":\"int\",\"value\":1}},{{\"name\":\"number_bullet_remaining\",\"kind\":\"int\",\"value\":2}}]",
            $"{player} load_game_done [{{\"name\":\"load_time\",\"kind\":\"double\",\"value\":2.5}}]",
        }, Stored());

        backend!.Stop();
        backend = null;
        for (int level = 2; level <= 4; level++) AnalyticsManager.LogEvent("prepare_level_normal", "level", level);
        // The outbox takes this name like any other; it is the backend that refuses it.
        AnalyticsManager.LogEvent("not_a_game_event");
        StepSeconds(60);
        // Three levels and the unknown event, all still held after a minute of the backend being
        // down.
        Assert.Equal(4, sender.Outbox!.Count);

        // The same folder and address bring back the registered player and the three events stored
        // earlier.
        backend = BackendFixture.StartNow(backendData.Path, url);
        StepSecondsUntil(() => sender.Outbox.Count == 0, StudioEventSender.MaxWaitSeconds + 5);
        var stored = Stored();
        // 3 + 3: the refused event has left the outbox without being stored, and nothing was
        // stored twice.
        Assert.Equal(6, stored.Count);
        // A row ends in "value":2}], so the third character from the end is the level. This works
        // for one-digit levels only.
        Assert.Equal(new[] { 2, 3, 4 }, stored.Skip(3).Select(s => int.Parse(s[^3..^2])));
        // Indexes count from zero, so events[3] is the fourth event of the batch, the unknown
        // name.
        Assert.True(env.LogCap.ContainsPart("refused an event (events[3].name"));
    }

    [Fact]
    public void The_ad_stacks_requests_and_outcomes_reach_the_studio_analyst_only_with_the_serving_network()
    {
        SyncDriver.Configure(url);
        var recording = new RecordingAdGameEvents();
        // Has to be set before Install, which puts the analyst in front of the current receiver;
        // the recorder still gets what is passed on.
        AdGameEvents.Current = recording;
        var manager = new GameObject("Analytics Manager").AddComponent<AnalyticsManager>();
        var sender = StudioAnalytics.Install(manager)!;
        AdsManager.PostOnCallShow(new CallShowAdsInfo(AdsType.Rewarded, new() { ["where"] = "popup win normal" }));
        // Goes through Current, not the recorder, so that both the analyst and the recorder hear
        // of the network.
        AdGameEvents.Current.ShowAdNetwork("iron_src");
        // A finished rewarded ad yields two events, shown and rewarded, both naming iron_src.
        AdsManager.PostOnShow(new ShowAdsInfo(AdsType.Rewarded, null) { showResult = ShowAdsResult.Finished });
        AdsManager.PostOnCallShow(new CallShowAdsInfo(AdsType.Interstitial, null));
        // A skipped interstitial still counts as shown. Its network is unknown: iron_src belonged
        // to the rewarded ad and is not carried over.
        AdsManager.PostOnShow(new ShowAdsInfo(AdsType.Interstitial, null) { showResult = ShowAdsResult.Skipped });
        // A failed show gives no event, and neither do the banner calls below.
        AdsManager.PostOnShow(new ShowAdsInfo(AdsType.Rewarded, null) { showResult = ShowAdsResult.Failed });
        AdsManager.PostOnCallShow(new CallShowAdsInfo(AdsType.Banner, null));
        AdsManager.PostOnShow(new ShowAdsInfo(AdsType.Banner, null) { showResult = ShowAdsResult.BannerSuccess });

        sender.Outbox!.Flush();
        var sent = sender.Outbox.Peek(100, 1 << 20).Select(p => p.e.Name + "(" + string.Join(",", p.e.Parameters.Select(q => q.Value.GetString())) + ")");
        Assert.Equal(new[]
        {
            "studio_ad_request(rewarded,popup win normal)", "studio_ad_shown(rewarded,iron_src)", "studio_ad_rewarded(iron_src)",
            "studio_ad_request(interstitial,unknown)", "studio_ad_shown(interstitial,unknown)",
        }, sent);
        Assert.Equal(new[] { "show_ad_network iron_src" }, recording.Lines);
    }
}
