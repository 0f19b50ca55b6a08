/*
 * Turns the wrapper's events into completion tokens for one ad service. A show of a full-screen
 * kind puts a token in that kind's field, and the event for the matching network finishes it
 * through Finish, which empties the field. The handlers are attached in Start, so a show begun
 * earlier would have no event to end it. Banners bypass this and are answered at once.
 */
using Korvo.AdsSystem.KitAds;
using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem.Base;

/// <summary>
/// An ad service over the cross-network wrapper: per kind, the network named by the concrete service and the
/// wrapper's default placement. A show keeps its token until the wrapper's event for it; every started show
/// ends once: an interstitial closed without "completed" ends Skipped rather than keeping the kind busy.
/// </summary>
public abstract class IAdsServiceKit : IAdsService
{
    /// <summary>
    /// Null means that no show of the kind is in progress; a token here makes a further show
    /// request answer Pending.
    /// </summary>
    public TokenWait<ShowAdsResult>? twShowInterstitialAd;
    public TokenWait<ShowAdsResult>? twShowRewardedAd;

    public abstract KitNetwork interstitialAdNetwork { get; }
    public abstract KitNetwork rewardedAdNetwork { get; }
    public abstract KitNetwork bannerAdNetwork { get; }

    private static CrossNetworkAds Kit => CrossNetworkAds.Current;

    protected override void Start()
    {
        Kit.InterstitialCompleted += OnInterstitialCompleted;
        Kit.InterstitialClosed += OnInterstitialClosed;
        Kit.RewardedCompleted += OnRewardedCompleted;
        Kit.RewardedSkipped += OnRewardedSkipped;
    }

    protected override void OnDestroy()
    {
        // The same handlers come off again, so the wrapper no longer calls a destroyed service.
        Kit.InterstitialCompleted -= OnInterstitialCompleted;
        Kit.InterstitialClosed -= OnInterstitialClosed;
        Kit.RewardedCompleted -= OnRewardedCompleted;
        Kit.RewardedSkipped -= OnRewardedSkipped;
    }

    public override bool IsInterstitialReady() => Kit.IsInterstitialReady(interstitialAdNetwork);
    public override void LoadInterstitial() => Kit.LoadInterstitial(interstitialAdNetwork);

    public override TokenWait<ShowAdsResult> ShowInterstitial(Dictionary<string, string>? parameters)
    {
        // Readiness is tested first, so a second request during a show answers Failed when no
        // further ad is ready, and Pending when one is.
        if (!IsInterstitialReady()) return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.Failed);
        if (twShowInterstitialAd != null) return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.Pending);
        // The field is filled before the wrapper is called, so an event raised during that call
        // finds the token. The local keeps it for the return, since Finish empties the field.
        var token = twShowInterstitialAd = new TokenWait<ShowAdsResult>();
        if (!Kit.ShowInterstitial(interstitialAdNetwork)) Finish(ref twShowInterstitialAd, ShowAdsResult.Failed);
        return token;
    }

    public override bool IsRewardedReady() => Kit.IsRewardedReady(rewardedAdNetwork);
    public override void LoadRewarded() => Kit.LoadRewarded(rewardedAdNetwork);

    public override TokenWait<ShowAdsResult> ShowRewarded(Dictionary<string, string>? parameters)
    {
        if (!IsRewardedReady()) return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.Failed);
        if (twShowRewardedAd != null) return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.Pending);
        var token = twShowRewardedAd = new TokenWait<ShowAdsResult>();
        if (!Kit.ShowRewarded(rewardedAdNetwork)) Finish(ref twShowRewardedAd, ShowAdsResult.Failed);
        return token;
    }

    /// <summary>
    /// Banners report ready without a load, so a caller that walks the services by readiness stops
    /// at this one.
    /// </summary>
    public override bool IsBannerReady() => true;
    public override void LoadBanner() { }

    public override TokenWait<ShowAdsResult> ShowBanner(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters)
    {
        Kit.ShowBanner(bannerAdNetwork, CastBannerPosition(position), size.isSmartBanner ? new BannerSize(true) : new BannerSize(size.width, size.height));
        // The result is fixed as soon as the request is passed on; no later banner event changes
        // it.
        return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.BannerSuccess);
    }

    public override void HideBanner() => Kit.HideBanner(bannerAdNetwork);

    public static BannerPosition CastBannerPosition(BannerPosition position) => position switch
    {
        BannerPosition.Top or BannerPosition.Bottom or BannerPosition.TopLeft or BannerPosition.TopRight
            or BannerPosition.BottomLeft or BannerPosition.BottomRight => position,
        _ => throw new ArgumentException("Not yet code this banner position: " + position),
    };

    private void OnInterstitialCompleted(KitNetwork n)
    {
        // The events carry the network they concern, and those of networks other than this
        // service's are ignored.
        if (n == interstitialAdNetwork) Finish(ref twShowInterstitialAd, ShowAdsResult.Finished);
    }

    private void OnInterstitialClosed(KitNetwork n)
    {
        // After a completed event the field is already empty, so this does nothing: completed then
        // closed stays Finished, closed alone gives Skipped.
        if (n == interstitialAdNetwork) Finish(ref twShowInterstitialAd, ShowAdsResult.Skipped);
    }

    private void OnRewardedCompleted(KitNetwork n)
    {
        if (n == rewardedAdNetwork) Finish(ref twShowRewardedAd, ShowAdsResult.Finished);
    }

    private void OnRewardedSkipped(KitNetwork n)
    {
        if (n == rewardedAdNetwork) Finish(ref twShowRewardedAd, ShowAdsResult.Skipped);
    }

    private static void Finish(ref TokenWait<ShowAdsResult>? field, ShowAdsResult result)
    {
        var t = field;
        // Emptied before the result is set, so code reacting to the result finds the kind free and
        // can start a new show without its token being wiped afterwards.
        field = null;
        t?.SetResult(result);
    }
}
