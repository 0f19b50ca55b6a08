/*
 * Covers two sides of the ad stack: how AdUtils and the mediation behave when no ad can be had,
 * and how the local networks' settings are parsed. The request tests set the network answers and
 * the remote configuration first, then start the stack, make a request and step the clock, reading
 * the outcome callbacks and recorded game events. The settings tests need no running stack and
 * look at AdsStandInSettings directly.
 */
using Tests.Support;
using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.StandIns;
using Xunit;

namespace Services.Tests.Ads;

public sealed class AdUtilsAndSettingsTests : AdsChainFixture
{
    [Fact]
    public void With_one_retry_and_no_ad_a_rewarded_request_retries_once_after_the_delay_then_fails()
    {
        settings.For("admob").With(AdsType.Rewarded, StandInLoadMode.Never);
        UseConfig(Config("reward_video", (0, 1, "admob-rv")));
        StartStack();
        var outcomes = new List<RewardedOutcome>();
        AdUtils.ShowRewardedVideo("button skip", outcomes.Add, null);
        // Both lines are present before any frame is stepped, so the click and the first retry are
        // recorded inside the call itself. Only the outcome waits: none at 1.9 s, one at 2.1 s.
        Assert.Equal(new[] { "ad_reward_click button skip", "retry_ad 1" }, gameEvents.Lines);
        host.StepSeconds(1.9f);
        Assert.Empty(outcomes);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { RewardedOutcome.NotShown }, outcomes);
        Assert.Equal("ad_reward_failed button skip", gameEvents.Lines[^1]);
    }

    [Fact]
    public void With_one_retry_and_no_ad_an_interstitial_request_makes_two_attempts()
    {
        settings.For("admob").With(AdsType.Interstitial, StandInLoadMode.Never);
        UseConfig(Config("interstitial", (0, 1, "admob-i")));
        StartStack();
        var outcomes = new List<bool>();
        AdUtils.ShowInterstitial("button next level", outcomes.Add);
        host.StepSeconds(3f);
        Assert.Equal(new[] { false }, outcomes);
        // The whole list is compared, so a third retry, a missing one or a changed order fails.
        // Here the single configured retry shows up as two retry_ad lines before the failure.
        Assert.Equal(new[] { "inter_show button next level", "retry_ad 1", "retry_ad 2", "inter_fail button next level" }, gameEvents.Lines);
    }

    [Fact]
    public void Without_internet_a_rewarded_request_gives_up_at_once_and_reload_passes_report_false()
    {
        settings.internet = false;
        UseConfig(Config("reward_video", (0, 1, "admob-rv")));
        StartStack();
        host.StepSeconds(2f);
        var outcomes = new List<RewardedOutcome>();
        AdUtils.ShowRewardedVideo("button x2 money", outcomes.Add, null);
        // No frame runs after the request, so the callback must fire before ShowRewardedVideo
        // returns.
        Assert.Equal(new[] { RewardedOutcome.NotShown }, outcomes);
        var loaded = new List<bool>();
        Mediation.CheckReloadRewardVideo(loaded.Add, 3f);
        Assert.Equal(new[] { false }, loaded);
        Assert.True(log.Contains("AM:Check reload video -  no internet"));
    }

    [Fact]
    public void The_ads_section_of_the_shared_settings_sets_networks_and_names_each_bad_field()
    {
        // Good and bad fields are mixed on purpose: a text where a number belongs and an unknown
        // network must each be logged by name without spoiling the fields around them.
        var all = ServiceSettings.Parse("""
            { "ads": { "internet": false, "rewarded_seconds": 2, "late_seconds": "soon",
                       "admob.rewarded": { "answer": "never" }, "fan.interstitial": { "answer": "timeout" },
                       "iron_src.banner": { "answer": "fail", "delay": 0.5 }, "mopub.rewarded": { "answer": "ok" } } }
            """, "services.json");
        var s = AdsStandInSettings.From(all);
        Assert.False(s.internet);
        Assert.Equal(2f, s.rewardedSeconds);
        // "soon" is no number, so the default of 5 stays.
        Assert.Equal(5f, s.lateSeconds);
        Assert.Equal(StandInLoadMode.Never, s.For("admob").ModeFor(AdsType.Rewarded));
        // Setting admob's rewarded answer leaves its interstitial answer at the default.
        Assert.Equal(StandInLoadMode.Fill, s.For("admob").ModeFor(AdsType.Interstitial));
        // A timeout without a delay of its own waits 5 s, the same as lateSeconds. The explicit
        // 0.5 wins for iron_src, and unity, which is not mentioned, keeps 1 s.
        Assert.Equal(5f, s.DelayFor("fan", AdsType.Interstitial));
        Assert.Equal(0.5f, s.DelayFor("iron_src", AdsType.Banner));
        Assert.Equal(1f, s.DelayFor("unity", AdsType.Rewarded));
        Assert.True(log.ContainsPart("field 'ads.late_seconds'"));
        Assert.True(log.ContainsPart("services.json field 'ads.mopub.rewarded': not a network call"));
    }

    [Fact]
    public void A_settings_file_in_the_data_folder_is_read_and_a_missing_one_fills_everything_after_a_second()
    {
        var none = AdsStandInSettings.From(ServiceSettings.Prompt);
        Assert.True(none.internet);
        foreach (var n in AdsStandInSettings.NetworkNames)
            foreach (var k in new[] { AdsType.Interstitial, AdsType.Rewarded, AdsType.Banner })
                Assert.Equal((StandInLoadMode.Fill, 1f), (none.For(n).ModeFor(k), none.DelayFor(n, k)));
        // The file has to exist before the next host is made, because settings are read once per
        // runtime. That host must also replace the Current settings which the base class
        // installed.
        File.WriteAllText(Path.Combine(host.Runtime.Application.PersistentDataPath, "services.json"), "{\"ads\": {\"unity.rewarded\": {\"answer\": \"fail\"}}}");
        var fresh = TestHost.NewHost(dataDirectory: host.Runtime.Application.PersistentDataPath);
        Assert.Equal(StandInLoadMode.Fail, AdsStandInSettings.Current.For("unity").ModeFor(AdsType.Rewarded));
    }
}
