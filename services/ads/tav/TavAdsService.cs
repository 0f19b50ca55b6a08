using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem.Base;
using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem.TavAds;

/// <summary>
/// The ad service over the in-house ad library (<see cref="AdUtils"/> and the mediation beneath it). Loading is
/// the mediation's own business: a load asked within 0.1 s of the readiness question (which the facade always
/// asks first) does nothing. Results: a shown interstitial is Skipped (the library cannot tell a watched one
/// from a closed one), one never shown Failed; a rewarded video is Finished when earned, Skipped when shown
/// and closed early, Failed when never shown: only a video that never played tells the player "not available".
/// </summary>
public sealed class TavAdsService : IAdsService
{
    public const string Unknown = "unknow";
    /// <summary>Seconds of real time within which a load request after a readiness question is ignored.</summary>
    public const float LoadAfterReadyWindow = 0.1f;

    public float lastTimeCallIsInterstitialAdReady = -999f;
    public float lastTimeCallIsRewardedAdReady = -999f;

    public override bool IsInterstitialReady()
    {
        lastTimeCallIsInterstitialAdReady = Time.RealtimeSinceStartup;
        return AdUtils.CanShowInterstitial();
    }

    public override void LoadInterstitial()
    {
        if (Time.RealtimeSinceStartup - lastTimeCallIsInterstitialAdReady < LoadAfterReadyWindow) return;
        AdUtils.ReloadInterstitial(static _ => { });
    }

    public override TokenWait<ShowAdsResult> ShowInterstitial(Dictionary<string, string>? parameters)
    {
        var token = new TokenWait<ShowAdsResult>();
        string? where = parameters != null && parameters.TryGetValue(WhereReasonRecord.WhereKey, out var w) ? w : null;
        if (where == null)
        {
            Log.Error("Lib TAV yêu cầu tracking interstitial show where!");
            where = Unknown;
        }
        AdUtils.ShowInterstitial(where, shown => token.SetResult(shown ? ShowAdsResult.Skipped : ShowAdsResult.Failed));
        return token;
    }

    public override bool IsRewardedReady()
    {
        lastTimeCallIsRewardedAdReady = Time.RealtimeSinceStartup;
        return AdUtils.CanShowRewardedVideo();
    }

    public override void LoadRewarded()
    {
        if (Time.RealtimeSinceStartup - lastTimeCallIsRewardedAdReady < LoadAfterReadyWindow) return;
        AdUtils.ReloadRewardedVideo(static _ => { });
    }

    public override TokenWait<ShowAdsResult> ShowRewarded(Dictionary<string, string>? parameters)
    {
        var token = new TokenWait<ShowAdsResult>();
        string? where = parameters != null && parameters.TryGetValue(WhereReasonRecord.WhereKey, out var w) ? w : null;
        if (where == null)
        {
            Log.Error("Lib TAV yêu cầu tracking reward show where!");
            where = Unknown;
        }
        string? reason = parameters != null && parameters.TryGetValue(WhereReasonRecord.ReasonKey, out var r) ? r : null;
        if (reason == null)
        {
            Log.Error("Lib TAV yêu cầu tracking reward show by button name!");
            reason = Unknown;
        }
        var custom = new Dictionary<string, object> { ["ad_reward_location"] = where };
        AdUtils.ShowRewardedVideo(reason, (Action<RewardedOutcome>)(o => token.SetResult(o switch
        {
            RewardedOutcome.Earned => ShowAdsResult.Finished,
            RewardedOutcome.NotEarned => ShowAdsResult.Skipped,
            _ => ShowAdsResult.Failed,
        })), custom);
        return token;
    }

    public override bool IsBannerReady() => true;
    public override void LoadBanner() { }

    public override TokenWait<ShowAdsResult> ShowBanner(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters) =>
        TokenWait<ShowAdsResult>.CreateFinished(MyAdsManager.getInstance().ShowBanner() ? ShowAdsResult.BannerSuccess : ShowAdsResult.BannerFailed);

    public override void HideBanner() => MyAdsManager.getInstance().HideBanner();
}
