using Korvo.AdsSystem.Base;

namespace Korvo.AdsSystem.Template;

/// <summary>
/// The pacing veto on interstitials. The rule itself belongs to remote configuration, which owns it
/// (<see cref="GameConfigLibrary"/>); a test or a scene may set <see cref="rule"/> instead. Rewarded videos and
/// banners are never held back here.
/// </summary>
public sealed class ConditionShowAdsFromGameConfig : IShowAdsCondition
{
    public Func<bool>? rule;

    public override bool CanCallShowInterstitial()
    {
        if (rule != null) return rule();
        // Remote configuration's rule once the game has declared its keys; before that, the same rule over the declared defaults.
        if (Korvo.RemoteConfigSystem.RemoteConfigManager.defaultConfig.ContainsKey(GameConfigLibrary.InterstitialDelay))
            return GameConfigLibrary.CheckCacDieuKienInterstitialDelay();
        return InterstitialPacing.Check(AdsRemoteValues.Current, AdsShowTimes.Current);
    }
    public override bool CanShowInterstitial() => true;
}
