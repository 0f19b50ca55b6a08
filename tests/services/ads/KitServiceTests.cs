using Engine;
using Korvo.AdsSystem;
using Korvo.AdsSystem.KitAds;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>The two services over the cross-network wrapper, behind the facade, on the local networks.</summary>
public sealed class KitServiceTests : AdsChainFixture
{
    private readonly AdsManager ads;
    private readonly AdmobAdsService admob;
    private readonly EngineAdsService engine;

    public KitServiceTests()
    {
        Korvo.ThreadUtilitySystem.ThreadUtility.AutoInstall();
        ads = new GameObject("Ads").AddComponent<AdsManager>();
        // Set before the first frame is stepped, so the hook is in place when the start-up runs.
        ads.initializeWrapper = CrossNetworkAds.Current.Initialize;
        admob = ads.GameObject.AddComponent<AdmobAdsService>();
        engine = ads.GameObject.AddComponent<EngineAdsService>();
        // AdMob is listed first, which makes it the one that shows when both services are ready.
        ads.listAdsService.Add(admob);
        ads.listAdsService.Add(engine);
        // The start-up preload: 30 frames, 3 s, then loads of both kinds on both services; 1 s to fill.
        host.StepSeconds(5f);
    }

    [Fact]
    public void The_facade_preloads_through_the_wrapper_and_each_service_takes_only_its_own_networks_events()
    {
        Assert.True(CrossNetworkAds.Current.Initialized);
        Assert.True(admob.IsRewardedReady() && engine.IsRewardedReady());
        var token = AdsManager.ShowRewardedAds("popup lose normal", "button reload bullet");
        Assert.Same(admob.twShowRewardedAd, token);
        Assert.True(StepUntilView());
        Assert.Equal("admob", View!.NetworkName);
        WatchToTheEnd();
        Press(View!.CloseButton);
        Assert.True(StepUntil(() => token.IsFinished));
        Assert.Equal(ShowAdsResult.Finished, token.Result);
        // Both services had a rewarded ad ready, so an empty token here shows that AdMob's events
        // did not leak into the other service.
        Assert.Null(engine.twShowRewardedAd);
        // The facade asked the service that showed to load its next one.
        Assert.Contains("admob load Rewarded", Journal.Calls().Skip(Journal.Calls().IndexOf("admob show Rewarded")));
    }

    [Fact]
    public void A_skipped_kit_video_is_skipped_and_a_kit_banner_is_up_at_once()
    {
        var token = AdsManager.ShowRewardedAds("popup lose normal", "button skip");
        Assert.True(StepUntilView());
        Press(View!.SkipButton!);
        Assert.True(StepUntil(() => token.IsFinished));
        Assert.Equal(ShowAdsResult.Skipped, token.Result);

        // The banner token is answered without a frame step, while the banner itself may need some
        // frames to appear, hence the wait on the next line. Hiding is checked with no step at
        // all.
        Assert.Equal(ShowAdsResult.BannerSuccess, AdsManager.ShowBannerAds().Result);
        Assert.True(StepUntil(() => Korvo.AdsSystem.StandIns.StandInAdNetworks.Network("unity").IsBannerOnScreen(CrossNetworkAds.DefaultPlacement)));
        AdsManager.HideBannerAds();
        Assert.False(Korvo.AdsSystem.StandIns.StandInAdNetworks.Network("unity").IsBannerOnScreen(CrossNetworkAds.DefaultPlacement));
        // An undefined position is thrown back to the caller at once instead of being turned into
        // a failed token.
        Assert.Throws<ArgumentException>(() => AdsManager.ShowBannerAds((BannerPosition)9, BannerSize.Banner, null));
    }
}
