/*
 * Routes each mediation call to the wrapper that holds the ad, found by the adID of the
 * configuration entry in one of three maps, one per ad kind. The Init methods fill the maps and
 * must run first: until then the lookups find nothing and answer false. Interstitial and rewarded
 * wrappers start loading as they are registered, while a banner gets its Reload call from
 * ReloadBanner. ClearAds destroys the wrappers and empties the maps, so Init is needed again after
 * it.
 */
using ExternalModules.Ads.Admob;
using Korvo.AdsSystem;

namespace ExternalModules.Ads;

/// <summary>AdMob: one wrapper per configuration entry and kind, kept by ad id.</summary>
public sealed class AdmobController : AdNetworkAdapter, IAdController, IBannerController, IAbandonLoads
{
    public readonly Dictionary<string, MyAdmobBanner> listBanner = new();
    public readonly Dictionary<string, MyAdmobInterstitial> listInterstitial = new();
    public readonly Dictionary<string, MyAdmobReward> listRewardedVideo = new();

    public static AdmobController getInstance() => Get<AdmobController>("Admob");

    protected override string NetworkName => "admob";

    public void InitRewardAds(MyAdType t)
    {
        var w = new MyAdmobReward(t, Net);
        // Stored before the load starts, so lookups by this id already find the wrapper while it
        // loads.
        listRewardedVideo[t.adID] = w;
        w.Reload(null);
    }

    public bool CanShowRewardedVideo(MyAdType t) => listRewardedVideo.TryGetValue(t.adID, out var w) && w.IsLoaded;

    public bool ShowRewardedVideo(MyAdType t, Action<bool> onFinish)
    {
        // An id that was never set up is answered both ways, by callback and by return value, so a
        // caller waiting on onFinish is not left hanging.
        if (!listRewardedVideo.TryGetValue(t.adID, out var w)) { onFinish(false); return false; }
        return w.Show(onFinish);
    }

    public bool ReloadRewardedVideo(MyAdType t, Action<bool> onAdLoaded) =>
        listRewardedVideo.TryGetValue(t.adID, out var w) ? w.Reload(onAdLoaded) : false;

    public void InitInterstitial(MyAdType t)
    {
        var w = new MyAdmobInterstitial(t, Net);
        listInterstitial[t.adID] = w;
        w.Reload(null, false);
    }

    public bool CanShowInterstitial(MyAdType t) => listInterstitial.TryGetValue(t.adID, out var w) && w.IsLoaded;

    public bool ReloadInterstitial(MyAdType t, Action<bool> onAdLoaded) =>
        listInterstitial.TryGetValue(t.adID, out var w) ? w.Reload(onAdLoaded, false) : false;

    public bool ShowInterstitial(MyAdType t, Action<bool> onFinish) =>
        listInterstitial.TryGetValue(t.adID, out var w) && w.Show(onFinish);

    public void InitBanner(MyAdType t) => listBanner[t.adID] = new MyAdmobBanner(t, Net);

    /// <summary>
    /// True means that a banner is registered and was asked to reload; how the load went is told
    /// only through onAdLoaded.
    /// </summary>
    public bool ReloadBanner(MyAdType t, Action<bool> onAdLoaded)
    {
        if (!listBanner.TryGetValue(t.adID, out var w)) return false;
        w.Reload(onAdLoaded);
        return true;
    }

    public bool CanShowBanner(MyAdType t) => listBanner.TryGetValue(t.adID, out var w) && w._bannerState;
    /// <summary>
    /// The wrappers stay in the map, so ShowBanner can still find them afterwards.
    /// </summary>
    public void HideBannerAll() { foreach (var w in listBanner.Values) w.Hide(); }
    public bool ShowBanner(MyAdType t) => listBanner.TryGetValue(t.adID, out var w) && w.Show();
    /// <summary>
    /// True means the id is known, whether or not the banner was showing.
    /// </summary>
    public bool HideBanner(MyAdType t) { if (!listBanner.TryGetValue(t.adID, out var w)) return false; w.Hide(); return true; }

    public bool AbandonLoads(AdsType kind)
    {
        // The |= operator does not short-circuit, so every wrapper of the kind is told to abandon
        // even after one has answered true. A kind other than interstitial or rewarded gives
        // false.
        bool any = false;
        if (kind == AdsType.Interstitial) foreach (var w in listInterstitial.Values) any |= w.Abandon();
        else if (kind == AdsType.Rewarded) foreach (var w in listRewardedVideo.Values) any |= w.Abandon();
        return any;
    }

    public void ClearAds()
    {
        // Destroy comes before Clear because the maps are what the loops walk to reach the
        // wrappers.
        foreach (var w in listBanner.Values) w.Destroy();
        foreach (var w in listInterstitial.Values) w.Destroy();
        foreach (var w in listRewardedVideo.Values) w.Destroy();
        listBanner.Clear();
        listInterstitial.Clear();
        listRewardedVideo.Clear();
    }

    protected override void Awake() => Claim<AdmobController>();
    protected override void OnDestroy() => Release<AdmobController>();
}
