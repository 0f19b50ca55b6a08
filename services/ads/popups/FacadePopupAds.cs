using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem;

/// <summary>
/// The popups' ads over the ads facade: their requests go through the conditions, the services and the networks
/// like every other. A game installs it (<see cref="PopupAds.InstallIfMissing"/>) once its ad stack is up.
/// </summary>
public sealed class FacadePopupAds : IPopupAds
{
    public TokenWait<ShowAdsResult> ShowRewarded(string where, string reason) => AdsManager.ShowRewardedAds(where, reason);

    public TokenWait<ShowAdsResult> ShowInterstitial(string where, string reason) => AdsManager.ShowInterstitialAds(where, reason);
}
