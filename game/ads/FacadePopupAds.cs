using Game.Screens;
using Korvo.AdsSystem;
using Korvo.TokenWaitSystem;

namespace Game.Ads;

/// <summary>The popups' ads over the ads facade: their requests go through the conditions, the services and the networks like every other.</summary>
public sealed class FacadePopupAds : IPopupAds
{
    /// <summary>Puts the game's ad stack together if the boot has not, and answers the popups' facade over it.</summary>
    public static IPopupAds Start()
    {
        GameAds.LoadTav();
        return new FacadePopupAds();
    }

    public TokenWait<ShowAdsResult> ShowRewarded(string where, string reason) => AdsManager.ShowRewardedAds(where, reason);

    public TokenWait<ShowAdsResult> ShowInterstitial(string where, string reason) => AdsManager.ShowInterstitialAds(where, reason);
}
