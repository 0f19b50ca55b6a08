using DataSystem.Ads;
using Engine;
using Game.Ads;
using Game.Tests.Records;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.EventDispatcherSystem;
using Korvo.ToastSystem;
using UserActionHistory;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>The game's ad policy over a logged-in player store and the whole ad stack on local networks.</summary>
public sealed class GameAdsPolicyTests : IDisposable
{
    private readonly RecordsFixture f = new();
    private readonly AdsStandInSettings settings = new();
    private readonly DeclaredAdsRemoteValues remote = new();
    /// <summary>
    /// Holds what was asked for, not how it ended, as kind and place: "Interstitial resume game",
    /// for example.
    /// </summary>
    private readonly List<string> calls = new();

    public GameAdsPolicyTests()
    {
        // These slots are static, so assigning them here replaces whatever an earlier test left.
        // The fixture field is initialised before this body runs.
        AdsStandInSettings.Current = settings;
        AdsRemoteValues.Current = remote;
        EventDispatcher.Persistent.RegisterListener<CallShowAdsInfo>(AdsEventId.OnCallShow, i => calls.Add($"{i.adsType} {i.where}"));
    }

    public void Dispose() => f.Dispose();

    private HeadlessHost Host => f.Host;

    [Fact]
    public void The_networks_start_with_the_builds_keys_and_the_journal_says_only_that_one_was_given()
    {
        Game.Analytics.AnalyticsInstaller.Install();
        GameAds.LoadTav();
        var configs = GameConstants.BuildConfigs.NullableInstance!;
        Assert.Equal(GameConstants.Constants.ENGINE_GAME_ID_ANDROID, ExternalModules.Ads.MyAdsManager.ENGINE_GAME_ID_ANDROID);
        Assert.Equal(GameConstants.Constants.ENGINE_GAME_ID_IOS, ExternalModules.Ads.MyAdsManager.ENGINE_GAME_ID_IOS);
        Assert.NotEqual("", ExternalModules.Ads.MyAdsManager.ENGINE_GAME_ID_ANDROID);
        // Distinct drops repeated starts but keeps the order of first appearance, so the
        // comparison also pins the order in which the networks start.
        var inits = AdJournal.Current.Entries.Where(e => e.Call == "init").Select(e => $"{e.Network} {e.AdId}").Distinct().ToList();
        Assert.Equal(new[] { "iron_src app key given", "ad_lovin sdk key given", "unity game id given, test mode on" }, inits);
        foreach (var secret in new[] { configs.IronSrcKey, configs.AppLovinKey, configs.EngineAdsAndroidId })
            Assert.DoesNotContain(AdJournal.Current.Entries, e => e.ToString().Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_rewarded_video_toasts_once_per_live_component_and_a_destroyed_one_says_nothing()
    {
        foreach (var n in AdsStandInSettings.NetworkNames) settings.For(n).With(AdsType.Rewarded, StandInLoadMode.Never);
        GameAds.LoadTav();
        var extra = new GameObject("Second toaster").AddComponent<ToastWhenShowAdsFailed>();
        Host.Step();
        // The extra component is destroyed and a frame stepped before the request, so one message
        // has to come from the toaster on the ads manager alone.
        GameObject.Destroy(extra.GameObject);
        Host.Step();

        // No network can load a rewarded video, so the request fails inside the call and its
        // result is read without a step.
        Assert.Equal(ShowAdsResult.Failed, AdsManager.ShowRewardedAds("popup lose normal", "button skip").Result);
        Assert.Equal(new[] { ToastWhenShowAdsFailed.Message }, ToastMultiple.Instance!.Showing.Select(n => n.Label!.Value));
        // Refused or skipped requests are not failures to tell the player about.
        var toaster = AdsManager.Instance!.GetComponent<ToastWhenShowAdsFailed>()!;
        toaster.OnAdsShow(new ShowAdsInfo(AdsType.Rewarded, null) { showResult = ShowAdsResult.NotEnoughCondition });
        toaster.OnAdsShow(new ShowAdsInfo(AdsType.Rewarded, null) { showResult = ShowAdsResult.Skipped });
        toaster.OnAdsShow(new ShowAdsInfo(AdsType.Interstitial, null) { showResult = ShowAdsResult.Failed });
        Assert.Single(ToastMultiple.Instance!.Showing);
    }

    /// <summary>
    /// An interstitial counts as watched whether Finished or Skipped, a rewarded video only when
    /// Finished, and a banner in neither count.
    /// </summary>
    [Theory]
    // kind, result -> rewarded count, interstitial count
    [InlineData(AdsType.Rewarded, ShowAdsResult.Finished, 1, 0)]
    [InlineData(AdsType.Rewarded, ShowAdsResult.Skipped, 0, 0)]
    [InlineData(AdsType.Interstitial, ShowAdsResult.Skipped, 0, 1)]
    [InlineData(AdsType.Interstitial, ShowAdsResult.Finished, 0, 1)]
    [InlineData(AdsType.Interstitial, ShowAdsResult.Failed, 0, 0)]
    [InlineData(AdsType.Banner, ShowAdsResult.BannerSuccess, 0, 0)]
    public void Watched_ads_are_counted_into_today_once_however_many_counters_exist(AdsType kind, ShowAdsResult result, int rewarded, int interstitial)
    {
        GameAds.LoadTav();
        // With a second counter alive, counting per component would give 2 where the rows expect
        // 1.
        new GameObject("Another counter").AddComponent<AdsServices_UserActionHistory>();
        Host.Step();
        AdsManager.PostOnShow(new ShowAdsInfo(kind, null) { showResult = result });
        Assert.Equal(rewarded, Today(UserActionLibrary.xemRewardVideo));
        Assert.Equal(interstitial, Today(UserActionLibrary.xemInterstitialVideo));
    }

    private static float Today(string action) => UserActionHistoryDI.GetValueToday(action);

    [Fact]
    public void Buying_remove_ads_takes_the_banner_down_and_refuses_banners_and_interstitials_but_not_videos()
    {
        GameAds.LoadTav();
        // Waiting for the banner to be up first makes the later check prove a removal, not a
        // banner that never came.
        bool up = f.Host.StepUntil(() => StandInAdNetworks.Network("admob").IsBannerOnScreen("admob-banner-1"), 600);
        Assert.True(up, string.Join("\n", f.LogCap.Texts.Take(80)) + "\n" + string.Join("\n", AdJournal.Current.Calls()));
        AdsDI.SetRemovedAdsForeverStatus(true);
        // No frame is stepped after the purchase, so the banner has to go inside the call that
        // sets the status.
        Assert.False(StandInAdNetworks.Network("admob").IsBannerOnScreen("admob-banner-1"));
        Assert.Equal(ShowAdsResult.NotEnoughCondition, AdsManager.ShowBannerAds().Result);
        Assert.Equal(ShowAdsResult.NotEnoughCondition, AdsManager.ShowInterstitialAds("popup win normal", "button next level").Result);
        var video = AdsManager.ShowRewardedAds("popup win normal", "button x2 money");
        // A refused request is finished on return, like the two above; an unfinished token
        // therefore means the video was accepted.
        Assert.False(video.IsFinished, "the rewarded video was refused");
        // Later loads do not bring it back.
        Host.StepSeconds(3f);
        Assert.False(StandInAdNetworks.Network("admob").IsBannerOnScreen("admob-banner-1"));
    }

    [Fact]
    public void With_ads_removed_no_banner_loop_starts()
    {
        AdsDI.SetRemovedAdsForeverStatus(true);
        GameAds.LoadTav();
        new GameObject("Auto banner").AddComponent<AutoShowBanner>();
        // Eight seconds cover a first request and a retry, which comes after at most six, so a
        // running loop would show up in calls.
        Host.StepSeconds(8f);
        Assert.False(f.LogCap.Contains("CheckAndHandleAds_Tav - Start ShowBannerUntilTrue"));
        Assert.DoesNotContain(calls, c => c.StartsWith("Banner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_answered_failed_is_asked_again_four_to_six_seconds_later_and_a_success_is_not()
    {
        // The manager starts with no ad service in its list, so the banner request has nobody to
        // answer it and fails.
        var ads = new GameObject("Bare facade").AddComponent<AdsManager>();
        var loop = new GameObject("Auto banner").AddComponent<AutoShowBanner>();
        Host.Step();
        Assert.Single(calls);
        Host.StepSeconds(3.9f);
        Assert.Single(calls);
        // 3.9 s is below the shortest gap of 4 s and 6.1 s is past the longest of 6 s. A third
        // request could come after 8 s at the earliest, so the count is exactly 2.
        Host.StepSeconds(2.2f);
        Assert.Equal(2, calls.Count);
        Assert.False(loop.bannerShowed);
        // A service now answers: the loop ends on its BannerSuccess.
        ads.listAdsService.Add(ads.GameObject.AddComponent<Korvo.AdsSystem.TavAds.TavAdsService>());
        Host.StepSeconds(6.1f);
        Assert.True(loop.bannerShowed);
        int asked = calls.Count;
        // Twice the longest gap passes, so a loop that had not ended would have asked again.
        Host.StepSeconds(12f);
        Assert.Equal(asked, calls.Count);
    }

    [Theory]
    // resume switch, seconds since the last rewarded video finished -> an interstitial is asked for
    [InlineData(0, 10f, false)]
    [InlineData(1, 2f, false)]
    [InlineData(1, 10f, true)]
    public void A_resume_asks_for_an_interstitial_only_when_switched_on_and_no_ad_finished_in_the_last_three_seconds(int on, float sinceRewarded, bool asks)
    {
        // A zero interstitial delay takes pacing out of the way, leaving the resume rules to
        // decide.
        remote.Set("interstitial_resume_game", on.ToString()).Set("interstitial_delay", "0");
        GameAds.LoadTav();
        // After 20 s, a finish time 10 s back still lies after startup.
        Host.StepSeconds(20f);
        AdsShowTimes.Current.SetFinished(AdsType.Rewarded, Time.RealtimeSinceStartup - sinceRewarded);
        calls.Clear();
        Host.Runtime.NotifyPause(true);
        Host.Runtime.NotifyPause(false);
        // Nothing is asked in 29 frames and the request is there by frame 32, so it comes about
        // half a second after the resume. A video finished 2 s before the pause is then about 2.5
        // s old, still inside the three seconds.
        Host.Step(29);
        Assert.DoesNotContain("Interstitial resume game", calls);
        Host.Step(3);
        Assert.Equal(asks, calls.Contains("Interstitial resume game"));
        Assert.Equal(asks, f.LogCap.Contains(CheckAndHandleAds_Tav.ResumeLine));
    }

    [Fact]
    public void A_transition_end_logs_the_kinds_with_no_ad_ready_until_the_component_is_gone()
    {
        foreach (var n in AdsStandInSettings.NetworkNames) settings.For(n).With(AdsType.Interstitial, StandInLoadMode.Never).With(AdsType.Rewarded, StandInLoadMode.Never);
        GameAds.LoadTav();
        Host.Step();
        // The event is raised directly, with no real transition. It is static, so a handler left
        // registered would outlive its component.
        Korvo.SceneTransitionerSystem.SceneTransitioner.eventStatic.onTransitionEnd?.Invoke("GameScene");
        Assert.Equal(1, f.LogCap.Count("CheckAndHandleAds_Tav - CheckReloadInterstitial"));
        Assert.Equal(1, f.LogCap.Count("CheckAndHandleAds_Tav - CheckReloadRewardVideo"));
        GameObject.DestroyImmediate(CheckAndHandleAds_Tav.instance!.GameObject);
        Korvo.SceneTransitionerSystem.SceneTransitioner.eventStatic.onTransitionEnd?.Invoke("GameScene");
        // The count stays at 1 only if the destroyed component no longer answers the event.
        Assert.Equal(1, f.LogCap.Count("CheckAndHandleAds_Tav - CheckReloadInterstitial"));
    }
}
