using Engine;
using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem.Base;

/// <summary>
/// An ad service as the facade sees it: per kind, whether an ad is ready, a load request and a show
/// that answers with a completion token. Every operation runs on the main thread, and a token a service
/// hands out finishes exactly once (a show that never hears back from its network must still be ended
/// by the layer below, or the facade keeps that kind busy for the run).
/// </summary>
public abstract class IAdsService : Component
{
    public abstract bool IsInterstitialReady();
    public abstract void LoadInterstitial();
    public abstract TokenWait<ShowAdsResult> ShowInterstitial(Dictionary<string, string>? parameters);
    public abstract bool IsRewardedReady();
    public abstract void LoadRewarded();
    public abstract TokenWait<ShowAdsResult> ShowRewarded(Dictionary<string, string>? parameters);
    public abstract bool IsBannerReady();
    public abstract void LoadBanner();
    public abstract TokenWait<ShowAdsResult> ShowBanner(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters);
    public abstract void HideBanner();
}
