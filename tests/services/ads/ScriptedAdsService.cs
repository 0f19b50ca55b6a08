using Korvo.AdsSystem;
using Korvo.AdsSystem.Base;
using Korvo.TokenWaitSystem;

namespace Services.Tests.Ads;

/// <summary>
/// A service whose readiness is set by the test and whose shows wait for the test to answer them:
/// it stands for "some network behind the facade" where only the facade's own rules are under test.
/// </summary>
public sealed class ScriptedAdsService : IAdsService
{
    public readonly HashSet<AdsType> ready = new();
    public readonly List<string> calls = new();
    public TokenWait<ShowAdsResult>? lastToken;
    public Dictionary<string, string>? lastParameters;
    public bool becomesUnreadyAfterShow = true;

    public override bool IsInterstitialReady() => Ready(AdsType.Interstitial);
    public override void LoadInterstitial() => calls.Add("load Interstitial");
    public override TokenWait<ShowAdsResult> ShowInterstitial(Dictionary<string, string>? parameters) => Show(AdsType.Interstitial, parameters);
    public override bool IsRewardedReady() => Ready(AdsType.Rewarded);
    public override void LoadRewarded() => calls.Add("load Rewarded");
    public override TokenWait<ShowAdsResult> ShowRewarded(Dictionary<string, string>? parameters) => Show(AdsType.Rewarded, parameters);
    public override bool IsBannerReady() => Ready(AdsType.Banner);
    public override void LoadBanner() => calls.Add("load Banner");
    public override TokenWait<ShowAdsResult> ShowBanner(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters) => Show(AdsType.Banner, parameters);
    public override void HideBanner() => calls.Add("hide Banner");

    private bool Ready(AdsType kind) { calls.Add("ready? " + kind); return ready.Contains(kind); }

    private TokenWait<ShowAdsResult> Show(AdsType kind, Dictionary<string, string>? parameters)
    {
        calls.Add("show " + kind);
        lastParameters = parameters;
        if (becomesUnreadyAfterShow) ready.Remove(kind);
        return lastToken = new TokenWait<ShowAdsResult>();
    }
}

/// <summary>A condition that answers what the test says and counts how often it was asked.</summary>
public sealed class ScriptedCondition : IShowAdsCondition
{
    public bool call = true, show = true;
    public int asked;
    public override bool CanCallShowInterstitial() { asked++; return call; }
    public override bool CanShowInterstitial() { asked++; return show; }
    public override bool CanCallShowRewarded() { asked++; return call; }
    public override bool CanShowRewarded() { asked++; return show; }
    public override bool CanCallShowBanner() { asked++; return call; }
    public override bool CanShowBanner() { asked++; return show; }
}
