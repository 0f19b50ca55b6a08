using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem;

/// <summary>
/// What the popups ask of the ads: a rewarded video or an interstitial, each named by where it is asked
/// (the popup) and why (the button). The token finishes once on the main thread with the outcome; only
/// <see cref="ShowAdsResult.Finished"/> earns a reward. Popups never wait for an interstitial.
/// </summary>
public interface IPopupAds
{
    TokenWait<ShowAdsResult> ShowRewarded(string where, string reason);
    TokenWait<ShowAdsResult> ShowInterstitial(string where, string reason);
}
