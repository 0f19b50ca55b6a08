using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.IronSrc;

/// <summary>
/// IronSource: one ad of each kind for the whole SDK (the entries' ad ids are not used). Rewarded videos load
/// on their own once the SDK is initialised, and availability is reported as it changes. The reward flag is
/// cleared when a show starts, so a skipped video after an earned one pays nothing.
/// </summary>
public sealed class IronSrcController : AdNetworkAdapter, IAdController, IBannerController
{
    public const string RewardedUnit = "rewardedvideo";
    public const string InterstitialUnit = "interstitial";
    public const string BannerUnit = "banner";

    private OnceCallback? m_OnVideoFinish;
    private OnceCallback? m_OnInterstitialFinish;
    private Action<bool>? m_OnVideoLoaded;
    private Action<bool>? m_OnInterstitialLoaded;
    public bool isReward;
    public bool bannerLoaded;
    private bool initialised;

    public static IronSrcController getInstance() => Get<IronSrcController>("IronSrc");

    protected override string NetworkName => "iron_src";

    /// <summary>Starts the SDK with the build's app key for its three ad units: its rewarded video begins loading by itself.</summary>
    public void InitSDK()
    {
        if (initialised) return;
        initialised = true;
        Net.Start("app key", Korvo.ServiceProviders.ServiceBuildValues.Current.IronSrcKey);
        LoadRewarded();
    }

    public void InitRewardAds(MyAdType t) { }

    public bool CanShowRewardedVideo(MyAdType t) => Net.IsLoaded(AdsType.Rewarded, RewardedUnit);

    public bool ShowRewardedVideo(MyAdType t, Action<bool> onFinish)
    {
        if (!CanShowRewardedVideo(t)) return false;
        isReward = false;
        // The event handler captures this local, not the field, so a late event of this show still
        // answers its own caller after a newer show has replaced the field.
        var once = new OnceCallback(onFinish, "iron_src rewarded");
        m_OnVideoFinish = once;
        bool shown = Net.Show(AdsType.Rewarded, RewardedUnit, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.RewardEarned) isReward = true;
            else if (ev == StandInAdEvent.Closed)
            {
                // The flag is read before it is cleared, and the caller is answered before the
                // next load is requested. RewardEarned then Closed gives true; Closed alone gives
                // false.
                once.Invoke(isReward);
                isReward = false;
                LoadRewarded();
            }
        }));
        return shown;
    }

    public bool ReloadRewardedVideo(MyAdType t, Action<bool> onAdLoaded)
    {
        m_OnVideoLoaded = onAdLoaded;
        if (CanShowRewardedVideo(t)) { onAdLoaded(true); return true; }
        // A load already running is left alone: its answer goes to the callback stored above.
        if (!Net.IsLoading(AdsType.Rewarded, RewardedUnit)) LoadRewarded();
        return true;
    }

    /// <summary>
    /// Until a reload stores a callback, the answer to this load reaches no one, and readiness is
    /// read from Net instead.
    /// </summary>
    public void InitInterstitial(MyAdType t) => LoadInterstitial();

    public bool CanShowInterstitial(MyAdType t) => Net.IsLoaded(AdsType.Interstitial, InterstitialUnit);

    public bool ReloadInterstitial(MyAdType t, Action<bool> onAdLoaded)
    {
        m_OnInterstitialLoaded = onAdLoaded;
        if (CanShowInterstitial(t)) { onAdLoaded(true); return true; }
        LoadInterstitial();
        return true;
    }

    /// <summary>
    /// A show the network refuses calls onFinish with false before this method returns true, so
    /// callers learn of it from the callback, not from the return value.
    /// </summary>
    public bool ShowInterstitial(MyAdType t, Action<bool> onFinish)
    {
        var once = new OnceCallback(onFinish, "iron_src interstitial");
        m_OnInterstitialFinish = once;
        bool shown = Net.Show(AdsType.Interstitial, InterstitialUnit, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Closed) once.Invoke(true);
        }));
        // Show failure is reported as a finish without the ad.
        if (!shown) once.Invoke(false);
        return true;
    }

    public void InitBanner(MyAdType t) => LoadBanner();
    public bool ReloadBanner(MyAdType t, Action<bool> onAdLoaded) { LoadBanner(onAdLoaded); return true; }
    public bool CanShowBanner(MyAdType t) => bannerLoaded;
    public void HideBannerAll() => Net.HideBanner(BannerUnit);

    public bool ShowBanner(MyAdType t)
    {
        if (bannerLoaded) return Net.ShowBanner(BannerUnit, BannerPosition.Bottom);
        // Starts a load without a callback; its arrival puts nothing on screen, so the caller has
        // to ask again.
        LoadBanner();
        return false;
    }

    public bool HideBanner(MyAdType t) { Net.HideBanner(BannerUnit); return true; }

    private void LoadRewarded() =>
        Net.Load(AdsType.Rewarded, RewardedUnit, available => AdMain.Run(() => m_OnVideoLoaded?.Invoke(available)));

    private void LoadInterstitial() =>
        Net.Load(AdsType.Interstitial, InterstitialUnit, ready => AdMain.Run(() => m_OnInterstitialLoaded?.Invoke(ready)));

    /// <summary>
    /// The callback belongs to this one load and is not stored. A failed load sets bannerLoaded to
    /// false even after an earlier success.
    /// </summary>
    private void LoadBanner(Action<bool>? onAdLoaded = null) =>
        Net.Load(AdsType.Banner, BannerUnit, loaded => AdMain.Run(() =>
        {
            bannerLoaded = loaded;
            onAdLoaded?.Invoke(loaded);
        }));

    protected override void Awake() => Claim<IronSrcController>();
    protected override void OnDestroy() => Release<IronSrcController>();
}
