using Korvo.AdsSystem.Base;

namespace Korvo.AdsSystem.Template;

/// <summary>
/// The pacing veto on interstitials. The rule itself belongs to remote configuration, which installs it in
/// <see cref="rule"/>; absent, the same rule runs over this runtime's remote values. Rewarded videos and
/// banners are never held back here.
/// </summary>
public sealed class ConditionShowAdsFromGameConfig : IShowAdsCondition
{
    public Func<bool>? rule;

    public override bool CanCallShowInterstitial() => rule?.Invoke() ?? InterstitialPacing.Check(AdsRemoteValues.Current, AdsShowTimes.Current);
    public override bool CanShowInterstitial() => true;
}
