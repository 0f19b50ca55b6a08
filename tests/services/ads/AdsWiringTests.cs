using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.AdsSystem.TavAds;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>
/// The rules of the in-house service and the mediation as the facade's callers meet them: requests through
/// <see cref="AdsManager"/>, ads shown on the local networks and closed by the pointer.
/// </summary>
public sealed class AdsWiringTests : AdsChainFixture
{
    private ShowAdsResult Interstitial()
    {
        var token = AdsManager.ShowInterstitialAds("popup win normal", "button next level");
        if (!token.IsFinished)
        {
            Assert.True(StepUntilView());
            WatchToTheEnd();
            Press(View!.CloseButton);
            Assert.True(StepUntil(() => token.IsFinished));
        }
        return token.Result;
    }

    [Fact]
    public void The_pacing_rule_holds_back_an_interstitial_asked_through_the_facade_until_its_delay_has_passed()
    {
        UseConfig(Config("interstitial", (0, 1, "admob-i")));
        StartStack(pacing: true);
        // Loaded after 1 s; "interstitial_delay" 15 counts from the start of the run.
        host.StepSeconds(2f);
        Assert.True(Mediation.CanShowInterstitial());
        Assert.Equal(ShowAdsResult.NotEnoughCondition, Interstitial());
        Assert.Null(View);
        host.StepSeconds(14f);
        // Shown and closed: the in-house library cannot tell a watched interstitial from a closed one.
        Assert.Equal(ShowAdsResult.Skipped, Interstitial());
        // The next one waits its 15 s again, now from the end of that one.
        host.StepSeconds(5f);
        Assert.Equal(ShowAdsResult.NotEnoughCondition, Interstitial());
        // Only the one shown reached the networks and the show event; the refusals stopped at the condition.
        Assert.Equal(new[] { ShowAdsResult.Skipped }, shows.Where(x => x.adsType == AdsType.Interstitial).Select(x => x.showResult));
        Assert.Equal(1, Journal.Calls().Count(c => c == "admob show Interstitial"));
    }

    [Theory]
    [InlineData(AdsType.Interstitial)]
    [InlineData(AdsType.Rewarded)]
    public void A_load_asked_right_after_the_readiness_question_is_left_to_the_mediation(AdsType kind)
    {
        // Every load fails at once, so nothing is loading when the facade asks again.
        settings.For("admob").With(kind, StandInLoadMode.Fail);
        UseConfig(Config(kind == AdsType.Interstitial ? "interstitial" : "reward_video", (0, 1, "admob-x")));
        StartStack();
        // Past the facade's start-up preload (30 frames, then 3 s): it asked each service, which had no ad.
        host.StepSeconds(4f);
        int Loads() => Journal.Calls().Count(c => c == $"admob load {kind}");
        Assert.Equal(1, Loads());
        var token = kind == AdsType.Interstitial ? AdsManager.ShowInterstitialAds("w", "r") : AdsManager.ShowRewardedAds("w", "r");
        Assert.Equal(ShowAdsResult.Failed, token.Result);
        host.Step(5);
        Assert.Equal(1, Loads());
        // The window is short: a load asked later than 0.1 s after the question goes to the mediation.
        var service = AdsManager.Instance!.listAdsService.OfType<TavAdsService>().Single();
        host.StepSeconds(0.2f);
        if (kind == AdsType.Interstitial) service.LoadInterstitial(); else service.LoadRewarded();
        Assert.Equal(2, Loads());
    }

    [Fact]
    public void A_rewarded_outcome_reaches_the_caller_a_fifth_of_a_second_of_real_time_after_the_network_reported_it()
    {
        UseConfig(Config("reward_video", (0, 1, "admob-rv")));
        StartStack();
        Assert.True(StepUntil(() => Mediation.CanShowRewardVideo()));
        var token = AdsManager.ShowRewardedAds("popup win normal", "button x2 money");
        double finishedAt = -1;
        token.OnFinish(_ => finishedAt = Time.RealtimeSinceStartupAsDouble);
        Assert.True(StepUntilView());
        WatchToTheEnd();
        Press(View!.CloseButton);
        Assert.True(StepUntil(() => token.IsFinished));
        Assert.Equal(ShowAdsResult.Finished, token.Result);
        double closedAt = Journal.Entries.Last(e => e.Call == "closed" && e.Kind == AdsType.Rewarded).RealTime;
        Assert.InRange(finishedAt - closedAt, 0.2, 0.3);
    }
}
