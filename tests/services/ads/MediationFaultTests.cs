using Engine;
using ExternalModules.Ads;
using ExternalModules.Ads.Engine;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>Faults of the mediation and the adapters that the ad chain must not have.</summary>
public sealed class MediationFaultTests : AdsChainFixture
{
    /// <summary>
    /// The two texts differ in network code and ad ID, so the ID that ends up in the list tells
    /// which source was used.
    /// </summary>
    private const string Good = "{\"reward_video\": [{\"adType\": 0, \"weight\": 1, \"adID\": \"good-rv\"}]}";
    private const string Stored = "{\"reward_video\": [{\"adType\": 1, \"weight\": 1, \"adID\": \"stored-rv\"}]}";

    /// <summary>
    /// The sources are tried in the order remote, stored, built-in resource. In the second row the
    /// remote text is cut off, so `stored-rv` is used and the stored text stays as it was. In the
    /// fifth neither text is usable, so the resource's `admob-rewarded-1` is used and the unusable
    /// stored text is still left untouched.
    /// </summary>
    [Theory]
    // remote text, stored text -> the rewarded entry used, what is stored afterwards
    [InlineData(Good, null, "good-rv", Good)]
    [InlineData("{\"reward_video\": [", Stored, "stored-rv", Stored)]
    [InlineData("null", Stored, "stored-rv", Stored)]
    [InlineData("[1, 2]", null, "admob-rewarded-1", null)]
    [InlineData("\"text\"", "not json", "admob-rewarded-1", "not json")]
    [InlineData("", Stored, "stored-rv", Stored)]
    [InlineData("", null, "admob-rewarded-1", null)]
    public void A_remote_config_is_stored_only_once_it_parsed_and_a_bad_one_falls_back_to_stored_then_resource(string remoteText, string? stored, string expectedId, string? storedAfter)
    {
        // An empty remote text means that no remote config is set at all, and a null stored text
        // that the preference is never written.
        if (remoteText.Length > 0) UseConfig(remoteText);
        if (stored != null) Prefs.SetString(MyAdsManager.PREF_ADS_CONFIG, stored);
        Mediation.LoadAdsConfig();
        Assert.Equal(expectedId, Mediation.listRewardedVideo[0].adID);
        // A missing preference reads as the default passed here, so an expected null is compared
        // as an empty string.
        Assert.Equal(storedAfter ?? "", Prefs.GetString(MyAdsManager.PREF_ADS_CONFIG, ""));
    }

    [Fact]
    public void Entries_without_an_ad_id_or_with_an_unknown_code_are_skipped_by_name_and_the_rest_initialise()
    {
        // Entry 0 has an unknown network code, entry 1 lacks its ad ID and entry 2 is good. The
        // good one comes last, so it is reached only if the faulty ones are skipped rather than
        // ending the pass.
        UseConfig("{\"interstitial\": [{\"adType\": 7, \"weight\": 5, \"adID\": \"x\"}, {\"adType\": 0, \"weight\": 1}, {\"adType\": 1, \"weight\": 2, \"adID\": \"fan-i\"}]}");
        Mediation.LoadAdsConfig();
        Assert.Equal(new[] { "fan-i" }, Mediation.listInterstitial.Select(e => e.adID));
        Assert.True(log.Contains("Ad config interstitial[0]: unknown network code 7, skipped"));
        Assert.True(log.Contains("Ad config interstitial[1] (code 0): no adID, skipped"));
        // `StartStack` is not called here: loading the config is enough for the good entry's
        // network to be asked for an ad.
        Assert.Contains("fan load Interstitial", Journal.Calls());
    }

    [Fact]
    public void Weights_order_the_lists_and_near_equal_weights_compare_equal()
    {
        var c = CompareAdType.Instance;
        // The weights differ by 0.0003 and still count as equal, so such entries have no order by
        // weight between them.
        Assert.Equal(0, c.Compare(new MyAdType { weight = 1.0001f }, new MyAdType { weight = 1.0004f }));
        Assert.True(c.Compare(new MyAdType { weight = 5 }, new MyAdType { weight = 1 }) < 0);
        // Each tuple is network code, weight and ad ID. Code 4 has weight 5 against 1 for code 0,
        // so the heavier entry moves to the front although it was written second.
        UseConfig(Config("interstitial", (0, 1, "admob-i"), (4, 5, "iron-i")));
        Mediation.LoadAdsConfig();
        Assert.Equal(new[] { 4, 0 }, Mediation.listInterstitial.Select(e => e.adType));
    }

    [Fact]
    public void IronSource_pays_a_skipped_video_nothing_after_an_earned_one()
    {
        UseConfig(Config("reward_video", (4, 1, "iron")));
        StartStack();
        var outcomes = new List<bool>();
        // Both rounds use the same running stack, as the point is that the reward earned in round
        // 0 must not carry over to the skipped video in round 1.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(StepUntil(() => Mediation.CanShowRewardVideo()));
            Assert.True(Mediation.ShowRewardVideo(outcomes.Add));
            Assert.True(StepUntilView());
            if (round == 0) { WatchToTheEnd(); Press(View!.CloseButton); }
            else Press(View!.SkipButton!);
            // Waiting for exactly one outcome per round keeps a late answer of the first show from
            // being taken for the second's.
            Assert.True(StepUntil(() => outcomes.Count == round + 1));
        }
        Assert.Equal(new[] { true, false }, outcomes);
    }

    /// <summary>
    /// The value 9 has no name in the enum. Only Finished pays, and a value the code does not know
    /// must still end the show, with false, or the caller would wait for ever.
    /// </summary>
    [Theory]
    [InlineData(EngineAdsController.ShowResult.Finished, true)]
    [InlineData(EngineAdsController.ShowResult.Skipped, false)]
    [InlineData(EngineAdsController.ShowResult.Failed, false)]
    [InlineData((EngineAdsController.ShowResult)9, false)]
    public void The_engine_network_ends_every_rewarded_show_once_whatever_its_result(EngineAdsController.ShowResult result, bool expected)
    {
        UseConfig(Config("reward_video", (2, 1, "rewardedVideo")));
        StartStack();
        Assert.True(StepUntil(() => Mediation.CanShowRewardVideo()));
        var outcomes = new List<bool>();
        Assert.True(Mediation.ShowRewardVideo(outcomes.Add));
        var engine = EngineAdsController.getInstance();
        engine.OnFinish(AdsType.Rewarded, result);
        // A second end for the same show. If the callback were still held, this would add a true
        // to the list, most visibly after a skipped or failed first result.
        engine.OnFinish(AdsType.Rewarded, EngineAdsController.ShowResult.Finished);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { expected }, outcomes);
    }

    [Fact]
    public void A_show_the_adapter_refuses_is_not_reported_as_started_and_leaves_nothing_up()
    {
        UseConfig("{\"reward_video\": [{\"adType\": 1, \"weight\": 1, \"adID\": \"fan-rv\"}], \"interstitial\": [{\"adType\": 0, \"weight\": 1, \"adID\": \"admob-i\"}]}");
        StartStack();
        // Both ads are loaded beforehand, so the later refusal can come only from the occupied
        // screen and not from a missing ad.
        Assert.True(StepUntil(() => Mediation.CanShowRewardVideo() && Mediation.CanShowInterstitial()));
        // An interstitial is on screen: the network cannot put the video up.
        Assert.True(Mediation.ShowInterstitial(_ => { }));
        var outcomes = new List<bool>();
        Assert.False(Mediation.ShowRewardVideo(outcomes.Add));
        WatchToTheEnd();
        Press(View!.CloseButton);
        host.StepSeconds(1f);
        // The refused request must leave no callback behind: closing the interstitial and waiting
        // a second brings it no outcome. The next line shows that the refusal did not use up the
        // loaded video either.
        Assert.Empty(outcomes);
        Assert.True(Mediation.ShowRewardVideo(outcomes.Add));
    }

    [Fact]
    public void Each_rewarded_outcome_goes_to_its_own_request_and_a_second_show_while_one_is_up_is_refused()
    {
        // Weights 2 and 1 put AdMob at index 0 and the Audience Network at index 1, which the
        // readiness check below relies on.
        UseConfig(Config("reward_video", (0, 2, "admob-rv"), (1, 1, "fan-rv")));
        StartStack();
        // Both networks are checked one by one because C needs the second ad right after A has
        // used the first.
        Assert.True(StepUntil(() => AdmobController.getInstance().CanShowRewardedVideo(Mediation.listRewardedVideo[0]) && AudienceNetworkController.getInstance().CanShowRewardedVideo(Mediation.listRewardedVideo[1])));
        var a = new List<bool>();
        var b = new List<bool>();
        var c = new List<bool>();
        Assert.True(Mediation.ShowRewardVideo(a.Add));
        Assert.True(StepUntilView());
        Assert.False(Mediation.ShowRewardVideo(b.Add));
        WatchToTheEnd();
        Press(View!.CloseButton);
        // A's outcome is on its 0.2 s way when C starts on the other network.
        Assert.True(StepUntil(() => View == null));
        Assert.True(Mediation.ShowRewardVideo(c.Add));
        Assert.True(StepUntilView());
        Press(View!.SkipButton!);
        host.StepSeconds(1f);
        // Each request writes to its own list, so a mixed-up callback would show at once: A was
        // watched to the end, B was refused and hears nothing, C was skipped.
        Assert.Equal(new[] { true }, a);
        Assert.Empty(b);
        Assert.Equal(new[] { false }, c);
    }

    [Fact]
    public void A_reload_pass_times_out_on_real_time_and_the_next_pass_loads_afresh()
    {
        // The network takes the load request but never answers it, so only the time-out can end
        // the pass.
        settings.For("admob").With(AdsType.Rewarded, StandInLoadMode.Never);
        UseConfig(Config("reward_video", (0, 1, "admob-rv")));
        StartStack();
        // The load made at start is still open when the first pass begins, so that pass adds no
        // request. The final count is therefore one more than this, not two.
        int loadsAtStart = Journal.Calls().Count(c => c == "admob load Rewarded");
        // Scaled time stands still from here on; a time-out measured on it would never come.
        Time.TimeScale = 0;
        var answers = new List<(bool ok, int thread)>();
        Mediation.CheckReloadRewardVideo(ok => answers.Add((ok, Environment.CurrentManagedThreadId)), 3f);
        host.StepSeconds(2.9f);
        // One early false is allowed, as a network that is still loading may answer so at once. A
        // false among several answers before 3 s would mean that the time-out came too soon.
        Assert.DoesNotContain(answers, x => !x.ok && answers.Count > 1);
        host.StepSeconds(0.2f);
        Assert.Equal((false, host.Runtime.MainThreadId), answers[^1]);
        // The load that never answered was abandoned: the next pass asks the network again.
        Mediation.CheckReloadRewardVideo(_ => { }, 3f);
        Assert.Equal(loadsAtStart + 1, Journal.Calls().Count(c => c == "admob load Rewarded"));
    }

    [Fact]
    public void A_stuck_load_is_given_up_at_the_time_out_even_when_another_network_of_the_pass_filled()
    {
        settings.For("admob").With(AdsType.Rewarded, StandInLoadMode.Never);
        UseConfig(Config("reward_video", (0, 2, "admob-rv"), (1, 1, "fan-rv")));
        StartStack();
        // Gives the Audience Network time to fill while AdMob's load hangs, so the pass meets one
        // network of each sort.
        host.StepSeconds(1.5f);
        var answers = new List<bool>();
        Mediation.CheckReloadRewardVideo(answers.Add, 3f);
        host.StepSeconds(3.2f);
        // AdMob said "already loading" (false), the fan's ad was there (true); no time-out false after a fill.
        Assert.Equal(new[] { false, true }, answers);
        // The callback gets no extra false after a fill, so the log line is what shows that the
        // time-out still ran for the stuck network.
        Assert.True(log.Contains(MyAdsManager.TimeOutLine + "rewarded videos"));
        int loads = Journal.Calls().Count(c => c == "admob load Rewarded");
        Mediation.CheckReloadRewardVideo(_ => { }, 3f);
        Assert.Equal(loads + 1, Journal.Calls().Count(c => c == "admob load Rewarded"));
    }

    [Fact]
    public void Load_answers_reach_the_mediation_on_the_main_thread()
    {
        UseConfig(Config("interstitial", (0, 1, "admob-i"), (4, 1, "iron-i")));
        StartStack();
        host.Step();
        var threads = new List<int>();
        Mediation.CheckReloadInterstitial(_ => threads.Add(Environment.CurrentManagedThreadId), 3f);
        Assert.True(StepUntil(() => threads.Count >= 2));
        Assert.All(threads, t => Assert.Equal(host.Runtime.MainThreadId, t));
        // Shows that the networks do answer on their own thread; without it the main-thread check
        // could pass simply because no other thread was involved.
        Assert.Contains(Journal.Entries, e => e.Call == "loaded" && e.ThreadId == NetworkThread.ThreadId);
    }

    [Fact]
    public void An_AdMob_banner_goes_up_on_load_only_while_a_banner_is_wanted()
    {
        UseConfig(Config("banner", (0, 1, "admob-b")));
        StartStack();
        host.StepSeconds(2f);
        var net = StandInAdNetworks.Network("admob");
        // The banner has had two seconds to load but nobody asked for it, so it must not be on
        // screen.
        Assert.False(net.IsBannerOnScreen("admob-b"));
        Assert.True(Mediation.ShowBanner());
        Assert.True(net.IsBannerOnScreen("admob-b"));
        Mediation.HideBanner();
        // A later load (the next launch's, a refresh) must not put it back.
        Mediation.CheckReloadBanner(null);
        var admob = AdmobController.getInstance();
        // Goes straight to the adapter to force a load while no banner is wanted, then allows two
        // seconds for its answer, the moment at which the banner could wrongly come back.
        admob.ReloadBanner(Mediation.listBanner[0], _ => { });
        host.StepSeconds(2f);
        Assert.False(net.IsBannerOnScreen("admob-b"));
    }

    [Fact]
    public void Hiding_keeps_an_Audience_Network_banner_loaded_so_it_shows_again_without_a_new_load()
    {
        UseConfig(Config("banner", (1, 1, "fan-b")));
        StartStack();
        host.StepSeconds(2f);
        var net = StandInAdNetworks.Network("fan");
        Assert.True(Mediation.ShowBanner());
        Assert.True(net.IsBannerOnScreen("fan-b"));
        // Counted after the first show, so an unchanged count at the end means that neither hiding
        // nor showing again asked for a new load.
        int loads = Journal.Calls().Count(c => c == "fan load Banner");
        Mediation.HideBanner();
        Assert.False(net.IsBannerOnScreen("fan-b"));
        Assert.True(Mediation.ShowBanner());
        Assert.True(net.IsBannerOnScreen("fan-b"));
        Assert.Equal(loads, Journal.Calls().Count(c => c == "fan load Banner"));
    }
}
