/*
 * Follows game events from the logging calls to the journals of the analytics, attribution and
 * app-event services. RkGameLog sends on a worker, so tests that log through it call Settle before
 * reading a journal, or they would race with the sending. The attribution tests go through
 * MyAdjust instead and read the events and properties it produces. The constructor installs the
 * services and steps once, and since xUnit builds a new instance for each case, this happens
 * before every one.
 */
using ExternalModules.AdjustTracking;
using ExternalModules.GameLog;
using Korvo.AnalyticsSystem;
using Korvo.ServiceProviders;
using Xunit;

namespace Services.Tests.Analytics;

public sealed class GameLogTests : ServicesFixture
{
    public GameLogTests()
    {
        AnalyticsServicesInstaller.Install();
        host.Step();
    }

    /// <summary>Waits for the sending worker and the main-thread step after it.</summary>
    private void Settle()
    {
        // A worker that is still busy after five seconds fails here, not later as a puzzling
        // missing event.
        Assert.True(RkGameLog.WaitSent(TimeSpan.FromSeconds(5)));
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Each write of the property leaves its own journal entry, so the last element is the value in
    /// force.
    /// </summary>
    private List<string> LastEventValues() =>
        Recorded("firebase").Where(e => e.Kind == "property" && e.Name == "last_event").Select(e => e.Parameters[0].Value.GetString()!).ToList();

    /// <summary>
    /// Names are joined with "|" from the newest backwards until one no longer fits. In the first
    /// case the last two take 15 + 1 + 13 = 29 characters, and adding retry_ad would make 38, so it
    /// stops there. The second case fits at 33. A newest name of 35 characters does not fit by
    /// itself and leaves the property empty, even though inter_show would fit. The fourth case
    /// shows that lt and asset_change are not remembered.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ad_reward_click", "retry_ad", "show_ad_network", "ad_got_reward" }, "show_ad_network|ad_got_reward")]
    [InlineData(new[] { "inter_show", "retry_ad", "inter_success" }, "inter_show|retry_ad|inter_success")]
    [InlineData(new[] { "a", "b", "c", "d", "e", "f", "g" }, "c|d|e|f|g")]
    [InlineData(new[] { "inter_show", "lt", "asset_change" }, "inter_show")]
    [InlineData(new[] { "inter_show", "an_event_name_of_exactly_35_chars_x" }, "")]
    public void The_last_event_property_holds_the_newest_names_that_fit(string[] events, string expected)
    {
        foreach (var e in events) RkGameLog.LogEvent(e, null);
        Settle();
        Assert.Equal(expected, LastEventValues()[^1]);
        Assert.True(RkGameLog.lastEvents.Count <= RkGameLog.MAX_LAST_EVENT);
        // Being left out of the property does not stop an event: the names before each "(" must
        // match the input in full and in order.
        Assert.Equal(events, Calls("firebase").Select(c => c[..c.IndexOf('(')]));
    }

    [Fact]
    public void Ad_events_carry_the_button_first_then_the_callers_data_and_only_iap_reaches_attribution()
    {
        // button_name collides with the method's own argument: "double_coin" stays and "again" is
        // dropped with a log line. The null value is sent as empty text, and the int 4 is recorded
        // as a long.
        RkGameLog.LogAdEvent("ad_reward_click", "double_coin", new Dictionary<string, object?> { ["ad_reward_location"] = "win", ["button_name"] = "again", ["level"] = 4, ["missing"] = null });
        RkGameLog.LogAdRetry(2);
        RkGameLog.ShowAdNetwork("admob");
        RkGameLog.LogEvent("iap", new Dictionary<string, object?> { ["product"] = "coins_1" });
        Settle();
        Assert.Equal(new[]
        {
            "ad_reward_click(button_name:string=double_coin, ad_reward_location:string=win, level:long=4, missing:string=)",
            "retry_ad(retry_time:long=2)", "show_ad_network(network:string=admob)", "iap(product:string=coins_1)",
        }, Calls("firebase"));
        Assert.Equal(new[] { "kqxwtz(token:string=kqxwtz, product:string=coins_1)" }, Calls("adjust"));
        Assert.Contains("RkGameLog: event 'ad_reward_click' parameter 'button_name' given twice; the first is kept", log.Texts);
        Assert.Contains("RkGameLog: event 'ad_reward_click' parameter 'missing' has no value; sent as empty text", Errors);
    }

    /// <summary>
    /// Two events are logged, so the count is 2 when both conditions hold and 0 when either is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void App_events_need_the_remote_switch_and_an_initialised_sdk(int logFacebook, bool initialised, int expected)
    {
        UseSettings($$"""{ "facebook": { "initialized": {{(initialised ? "true" : "false")}} } }""");
        WriteData("remote_config.json", $$"""{ "log_facebook": {{logFacebook}} }""");
        var remote = OutsideServices.Current.RemoteConfig;
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        Assert.True(StepUntil(() => fetch.IsFinished));
        // Fetched values count only once activated, so this has to come before the events that
        // depend on log_facebook.
        remote.Activate();
        RkGameLog.LogAdEvent("inter_show", "resume");
        RkGameLog.LogEvent("lt", new Dictionary<string, object?> { ["s"] = 3 });
        Settle();
        Assert.Equal(expected, Calls("facebook").Count);
    }

    [Fact]
    public void An_attribution_change_becomes_two_events_and_four_properties_with_absent_values_empty()
    {
        // The null campaign and creative must appear as empty text, not be left out. The network
        // property takes the source "Organic", not the medium "organic".
        MyAdjust.AttributionChangedCallback(new Attribution("organic", "Organic", null, "g1", null));
        Assert.Equal(new[]
        {
            "campaign_details(medium:string=organic, source:string=Organic, campaign:string=, group_id:string=g1, creative_name:string=)",
            "app_open(medium:string=organic, source:string=Organic, campaign:string=, group_id:string=g1, creative_name:string=)",
        }, Calls("firebase"));
        Assert.Equal(new[] { "network(value:string=Organic)", "campaign(value:string=)", "adgroup(value:string=g1)", "creative(value:string=)" }, Calls("firebase", "property"));
    }

    [Fact]
    public void Attribution_starts_delayed_without_a_short_secret_and_reports_the_configured_attribution()
    {
        // Three numbers cannot make up a secret that needs five; the start must go ahead without
        // one and report an error.
        ServiceBuildValues.Install(new ServiceBuildValues { AdjustKey = "app-token-123", AdjustSecrets = new long[] { 1, 2, 3 } });
        UseSettings("""{ "adjust": { "attribution_network": "Unity Ads", "attribution_campaign": "winter" } }""");
        double started = Now;
        MyAdjust.StartAdjust();
        Assert.Contains("MyAdjust: BuildConfigs.AdjustSecrets has 3 numbers, needs 5 (the secret id and its four parts); starting without a secret", Errors);
        // This property is written only after the configured attribution has come back, so waiting
        // for it covers the delay, the start and the callback.
        Assert.True(StepUntil(() => Calls("firebase", "property").Contains("campaign(value:string=winter)"), 400));
        // The extra 0.2 s leaves room for the steps between the delayed start and the arriving
        // attribution.
        Assert.InRange(Now - started, MyAdjust.DelayStartSeconds, MyAdjust.DelayStartSeconds + 0.2);
        var start = Assert.Single(Recorded("adjust"), e => e.Kind == "start");
        Assert.Equal("start(app_token_set:bool=true, secret_set:bool=false, environment:string=production, delay_start:double=3.5, answer:string=ok)", Describe(start));
        // The journal may tell that a token was set, but must not contain the token itself.
        Assert.DoesNotContain("app-token-123", File.ReadAllText(Path.Combine(JournalFolder, "adjust.jsonl")));
    }
}
