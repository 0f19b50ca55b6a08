using Korvo.AdsSystem.Base;

namespace Korvo.AdsSystem.KitAds;

/// <summary>Interstitials and rewarded videos through AdMob, banners through the engine vendor's network.</summary>
public sealed class AdmobAdsService : IAdsServiceKit
{
    public override KitNetwork interstitialAdNetwork => KitNetwork.AdMob;
    public override KitNetwork rewardedAdNetwork => KitNetwork.AdMob;
    public override KitNetwork bannerAdNetwork => KitNetwork.EngineAds;
}
