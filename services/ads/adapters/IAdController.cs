namespace ExternalModules.Ads;

/// <summary>
/// One ad network as the mediation sees it, per configuration entry. Callbacks take one boolean: for a
/// load, whether an ad arrived; for a rewarded show, whether the reward was earned; for an interstitial,
/// whether it was shown. Adapters call back on the main thread only, whatever thread their network used,
/// and a show that returned true ends with exactly one finish call.
/// </summary>
public interface IAdController
{
    void InitRewardAds(MyAdType myAdType);
    bool CanShowRewardedVideo(MyAdType myAdType);
    bool ShowRewardedVideo(MyAdType myAdType, Action<bool> onFinish);
    bool ReloadRewardedVideo(MyAdType myAdType, Action<bool> onAdLoaded);
    void InitInterstitial(MyAdType myAdType);
    bool CanShowInterstitial(MyAdType myAdType);
    bool ReloadInterstitial(MyAdType myAdType, Action<bool> onAdLoaded);
    bool ShowInterstitial(MyAdType myAdType, Action<bool> onFinish);
}

/// <summary>A network that also serves banners.</summary>
public interface IBannerController
{
    void InitBanner(MyAdType myAdType);
    bool ReloadBanner(MyAdType myAdType, Action<bool> onAdLoaded);
    bool CanShowBanner(MyAdType myAdType);
    /// <summary>Takes every banner of the network off screen; a loaded banner stays loaded.</summary>
    void HideBannerAll();
    bool ShowBanner(MyAdType myAdType);
    bool HideBanner(MyAdType myAdType);
}

/// <summary>
/// A network whose adapter remembers loads in progress. At a reload time-out the mediation abandons them,
/// so the next pass asks afresh instead of being told "already loading" for the rest of the run.
/// </summary>
public interface IAbandonLoads
{
    /// <returns>Whether a load was outstanding.</returns>
    bool AbandonLoads(Korvo.AdsSystem.AdsType kind);
}
