/*
 * Holds the game's ad requests as plain data and turns one into a facade call. AdsLab makes a
 * button for each entry of All, captions it with Label and runs Ask on a press; an entry's index
 * sets its row, so reordering All changes which request a RowCentre position hits.
 */
using Korvo.AdsSystem;

namespace Game.Ads.Lab;

/// <summary>One request the game makes, as a row of the lab: kind, "where", "reason".</summary>
public readonly record struct AdsLabRequest(AdsType Kind, string? Where, string? Reason)
{
    /// <summary>Every request the game makes, in the order the lab lists them.</summary>
    public static readonly AdsLabRequest[] All =
    {
        new(AdsType.Rewarded, "popup win normal", "button x2 money"),
        new(AdsType.Interstitial, "popup win normal", "button next level"),
        new(AdsType.Rewarded, "popup lose normal", "button reload bullet"),
        new(AdsType.Rewarded, "popup lose normal", "button skip"),
        new(AdsType.Interstitial, "popup lose normal", "button try agian"),
        new(AdsType.Rewarded, "popup lose challenge", "button skip"),
        new(AdsType.Interstitial, "popup lost challenge", "button try again"),
        new(AdsType.Interstitial, "popup lost challenge", "button give up"),
        new(AdsType.Rewarded, "popup level challenge", "button skip"),
        new(AdsType.Interstitial, "resume game", null),
        new(AdsType.Banner, null, null),
    };

    /// <summary>
    /// A null reason is left out together with its dash: the resume row reads "Interstitial -
    /// resume game".
    /// </summary>
    public string Label => Kind switch
    {
        AdsType.Banner => "Banner - short form",
        _ => $"{(Kind == AdsType.Rewarded ? "Rewarded" : "Interstitial")} - {Where}{(Reason != null ? " - " + Reason : "")}",
    };

    /// <summary>
    /// Each call starts a new request; the banner call takes no where or reason, and Rewarded is
    /// handled by the default arm.
    /// </summary>
    public Korvo.TokenWaitSystem.TokenWait<ShowAdsResult> Ask() => Kind switch
    {
        AdsType.Banner => AdsManager.ShowBannerAds(),
        AdsType.Interstitial => AdsManager.ShowInterstitialAds(Where, Reason),
        _ => AdsManager.ShowRewardedAds(Where, Reason),
    };
}
