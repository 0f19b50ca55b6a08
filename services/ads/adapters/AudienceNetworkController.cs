/*
 * Keeps a wrapper for each configured ad in a map per kind, and answers the mediation by looking
 * up the entry's adID and passing the call on. Each Init method registers a wrapper and starts its
 * first load with no callback, so that load's result shows up through the CanShow checks. Before
 * Init, or after ClearAds has disposed the wrappers and emptied the maps, lookups fail and the
 * answer is false. Hiding a banner leaves it registered, unlike clearing.
 */
using ExternalModules.Ads.Fan;
using Korvo.AdsSystem;

namespace ExternalModules.Ads;

/// <summary>Audience Network: one wrapper per configuration entry and kind, kept by ad id.</summary>
public sealed class AudienceNetworkController : AdNetworkAdapter, IAdController, IBannerController, IAbandonLoads
{
    public readonly Dictionary<string, MyFBBanner> listBanner = new();
    public readonly Dictionary<string, MyFBInterstitial> listInterstitial = new();
    public readonly Dictionary<string, MyFBRewardAd> listRewardedVideo = new();

    public static AudienceNetworkController getInstance() => Get<AudienceNetworkController>("AudienceNetwork");

    protected override string NetworkName => "fan";

    public void InitRewardAds(MyAdType t)
    {
        var w = new MyFBRewardAd(t, Net);
        // Registered before Reload, so a lookup made while the ad loads already finds it.
        listRewardedVideo[t.adID] = w;
        w.Reload(null);
    }

    public bool CanShowRewardedVideo(MyAdType t) => listRewardedVideo.TryGetValue(t.adID, out var w) && w.isLoaded;

    public bool ShowRewardedVideo(MyAdType t, Action<bool> onFinish)
    {
        // With no wrapper to report the end of the show, the callback is invoked here, before
        // false is returned; a caller waiting on either one gets its answer.
        if (!listRewardedVideo.TryGetValue(t.adID, out var w)) { onFinish(false); return false; }
        return w.Show(onFinish);
    }

    public bool ReloadRewardedVideo(MyAdType t, Action<bool> onAdLoaded) =>
        listRewardedVideo.TryGetValue(t.adID, out var w) && w.Reload(onAdLoaded);

    public void InitInterstitial(MyAdType t)
    {
        var w = new MyFBInterstitial(t, Net);
        listInterstitial[t.adID] = w;
        w.Reload(null);
    }

    public bool CanShowInterstitial(MyAdType t) => listInterstitial.TryGetValue(t.adID, out var w) && w.isLoaded;

    /// <summary>
    /// False can mean an unknown id, in which case onAdLoaded is not called, or it can be the
    /// wrapper's own answer to Reload.
    /// </summary>
    public bool ReloadInterstitial(MyAdType t, Action<bool> onAdLoaded) =>
        listInterstitial.TryGetValue(t.adID, out var w) && w.Reload(onAdLoaded);

    public bool ShowInterstitial(MyAdType t, Action<bool> onFinish)
    {
        if (!listInterstitial.TryGetValue(t.adID, out var w)) { onFinish(false); return false; }
        return w.Show(onFinish);
    }

    public void InitBanner(MyAdType t)
    {
        var w = new MyFBBanner(t, Net);
        listBanner[t.adID] = w;
        // Banners load at setup too, so ShowBanner can be tried later without a separate
        // ReloadBanner call.
        w.Reload(null);
    }

    public bool ReloadBanner(MyAdType t, Action<bool> onAdLoaded) => listBanner.TryGetValue(t.adID, out var w) && w.Reload(onAdLoaded);
    public bool CanShowBanner(MyAdType t) => listBanner.TryGetValue(t.adID, out var w) && w.state;

    /// <summary>Hides, and keeps loaded: a banner disposed here could never be shown again without a new load.</summary>
    public void HideBannerAll() { foreach (var w in listBanner.Values) w.Hide(); }

    public bool ShowBanner(MyAdType t) => listBanner.TryGetValue(t.adID, out var w) && w.Show();
    /// <summary>
    /// The result says whether the id was found, not whether the banner was visible before.
    /// </summary>
    public bool HideBanner(MyAdType t) { if (!listBanner.TryGetValue(t.adID, out var w)) return false; w.Hide(); return true; }

    public bool AbandonLoads(AdsType kind)
    {
        // Collects whether at least one wrapper answered true. With |= the call on the right runs
        // each time, so a true from the first wrapper does not spare the rest; writing any ||
        // w.Abandon() would skip them. Banners are not covered, and that kind returns false.
        bool any = false;
        if (kind == AdsType.Interstitial) foreach (var w in listInterstitial.Values) any |= w.Abandon();
        else if (kind == AdsType.Rewarded) foreach (var w in listRewardedVideo.Values) any |= w.Abandon();
        return any;
    }

    public void ClearAds()
    {
        // The wrappers are disposed while the maps still hold them; clearing first would leave
        // these loops nothing to dispose.
        foreach (var w in listBanner.Values) w.Dispose();
        foreach (var w in listInterstitial.Values) w.Dispose();
        foreach (var w in listRewardedVideo.Values) w.Dispose();
        listBanner.Clear();
        listInterstitial.Clear();
        listRewardedVideo.Clear();
    }

    protected override void Awake() => Claim<AudienceNetworkController>();
    protected override void OnDestroy() => Release<AudienceNetworkController>();
}
