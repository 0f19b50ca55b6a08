using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Engine;

/// <summary>
/// The engine vendor's network: placements addressed by the entry's ad id, no banners. Its "ready" and error
/// events answer both kinds' stored load callbacks. The finish result maps to the outcome: a rewarded video
/// pays only when finished; an interstitial counts as shown when finished or skipped. Any other result
/// (failed, or an unknown one) is a show without the ad, so every show still gets its one outcome.
/// </summary>
public sealed class EngineAdsController : global::ExternalModules.Ads.AdNetworkAdapter, IAdController
{
    public enum ShowResult { Failed, Skipped, Finished }

    private OnceCallback? AdCallback;
    private Action<bool>? m_OnVideoLoaded;
    private Action<bool>? m_OnInterstitialLoaded;
    private bool initialised;

    public static EngineAdsController getInstance() => Get<EngineAdsController>("EngineAds");

    protected override string NetworkName => "unity";

    private readonly List<(AdsType kind, string adId)> placements = new();

    /// <summary>
    /// Starts the SDK with the build's Android game id and the test-mode flag; it loads every placement it was
    /// given: the SDK fills its placements by itself.
    /// </summary>
    public void InitSDK()
    {
        initialised = true;
        Net.Start("game id", MyAdsManager.ENGINE_GAME_ID_ANDROID, Korvo.Extension.SimpleLog.TEST_MODE);
        foreach (var (kind, adId) in placements)
            if (!Net.IsLoaded(kind, adId) && !Net.IsLoading(kind, adId)) Net.Load(kind, adId, ok => AdMain.Run(() => OnReadyOrError(ok)));
    }

    public bool IsInitialised => initialised;

    public void InitRewardAds(MyAdType t) => Remember(AdsType.Rewarded, t.adID);
    public void InitInterstitial(MyAdType t) => Remember(AdsType.Interstitial, t.adID);

    private void Remember(AdsType kind, string adId)
    {
        if (!placements.Contains((kind, adId))) placements.Add((kind, adId));
    }
    public bool CanShowRewardedVideo(MyAdType t) => Net.IsLoaded(AdsType.Rewarded, t.adID);
    public bool CanShowInterstitial(MyAdType t) => Net.IsLoaded(AdsType.Interstitial, t.adID);

    public bool ReloadRewardedVideo(MyAdType t, Action<bool> onAdLoaded)
    {
        m_OnVideoLoaded = onAdLoaded;
        if (!Net.IsLoading(AdsType.Rewarded, t.adID)) Net.Load(AdsType.Rewarded, t.adID, ok => AdMain.Run(() => OnReadyOrError(ok)));
        return true;
    }

    public bool ReloadInterstitial(MyAdType t, Action<bool> onAdLoaded)
    {
        m_OnInterstitialLoaded = onAdLoaded;
        if (!Net.IsLoading(AdsType.Interstitial, t.adID)) Net.Load(AdsType.Interstitial, t.adID, ok => AdMain.Run(() => OnReadyOrError(ok)));
        return true;
    }

    public bool ShowRewardedVideo(MyAdType t, Action<bool> onFinish) => Show(AdsType.Rewarded, t, onFinish);
    public bool ShowInterstitial(MyAdType t, Action<bool> onFinish) => Show(AdsType.Interstitial, t, onFinish);

    /// <summary>The SDK's finish event.</summary>
    public void OnFinish(AdsType kind, ShowResult result) =>
        AdCallback?.Invoke(kind == AdsType.Rewarded ? result == ShowResult.Finished : result is ShowResult.Finished or ShowResult.Skipped);

    private bool Show(AdsType kind, MyAdType t, Action<bool> onFinish)
    {
        if (!Net.IsLoaded(kind, t.adID)) return false;
        AdCallback = new OnceCallback(onFinish, "unity " + kind);
        bool completed = false;
        return Net.Show(kind, t.adID, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Completed) completed = true;
            else if (ev == StandInAdEvent.Closed) OnFinish(kind, completed ? ShowResult.Finished : ShowResult.Skipped);
        }));
    }

    private void OnReadyOrError(bool ready)
    {
        m_OnVideoLoaded?.Invoke(ready);
        m_OnInterstitialLoaded?.Invoke(ready);
    }

    protected override void Awake() => Claim<EngineAdsController>();
    protected override void OnDestroy() => Release<EngineAdsController>();
}
