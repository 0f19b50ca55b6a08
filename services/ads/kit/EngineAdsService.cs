/*
 * Overrides the three network choices with one constant, which CrossNetworkAds turns into the name
 * "unity" when it looks up the network.
 */
using Korvo.AdsSystem.Base;

namespace Korvo.AdsSystem.KitAds;

/// <summary>Every kind through the engine vendor's network.</summary>
public sealed class EngineAdsService : IAdsServiceKit
{
    public override KitNetwork interstitialAdNetwork => KitNetwork.EngineAds;
    public override KitNetwork rewardedAdNetwork => KitNetwork.EngineAds;
    public override KitNetwork bannerAdNetwork => KitNetwork.EngineAds;
}
