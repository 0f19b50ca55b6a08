using DataSystem.Ads;
using Korvo.AdsSystem.Base;

namespace Game.Ads;

/// <summary>
/// A player who bought remove-ads sees no banner and no interstitial; rewarded videos stay, since the player
/// asks for those. The banner loops stop on the NotEnoughCondition this gives.
/// </summary>
public sealed class ConditionRemovedAdsForever : IShowAdsCondition
{
    public override bool CanCallShowBanner() => !AdsDI.IsRemovedAdsForever();
    public override bool CanCallShowInterstitial() => !AdsDI.IsRemovedAdsForever();
}
