using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads;

/// <summary>
/// AppLovin: one SDK-wide interstitial and rewarded video. The SDK talks in text events, tested for these
/// substrings in this order: "REWARDAPPROVEDINFO", "LOADEDREWARDED", "LOADREWARDEDFAILED", "HIDDENREWARDED",
/// "HIDDENINTER". A reload keeps no callback, so the mediation hears of AppLovin loads only through its
/// readiness checks and its time-out.
/// </summary>
public sealed class AdLovinController : AdNetworkAdapter, IAdController
{
    public const string RewardedUnit = "applovin_rewarded";
    public const string InterstitialUnit = "applovin_interstitial";

    private OnceCallback? m_OnVideoFinish;
    private OnceCallback? m_OnInterstitialFinish;
    public bool isReward;

    public static AdLovinController getInstance() => Get<AdLovinController>("AdLovin");

    protected override string NetworkName => "ad_lovin";

    /// <summary>Sets the SDK key from the build and starts the SDK.</summary>
    public void InitSDK() => Net.Start("sdk key", Korvo.ServiceProviders.ServiceBuildValues.Current.AppLovinKey);

    /// <summary>The SDK's text event, on the main thread.</summary>
    public void OnSdkEvent(string text)
    {
        if (text.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)) isReward = true;
        // A load's outcome has nobody to go to: reloads keep no callback, so readiness is all the mediation sees.
        else if (text.Contains("LOADEDREWARDED", StringComparison.Ordinal) || text.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal)) { }
        else if (text.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            LoadRewarded();
            m_OnVideoFinish?.Invoke(isReward);
        }
        else if (text.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            LoadInterstitial();
            m_OnInterstitialFinish?.Invoke(true);
        }
    }

    public void InitRewardAds(MyAdType t) => LoadRewarded();
    public bool CanShowRewardedVideo(MyAdType t) => Net.IsLoaded(AdsType.Rewarded, RewardedUnit);

    public bool ShowRewardedVideo(MyAdType t, Action<bool> onFinish)
    {
        if (!CanShowRewardedVideo(t)) return false;
        isReward = false;
        m_OnVideoFinish = new OnceCallback(onFinish, "ad_lovin rewarded");
        return Net.Show(AdsType.Rewarded, RewardedUnit, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.RewardEarned) OnSdkEvent("REWARDAPPROVEDINFO");
            else if (ev == StandInAdEvent.Closed) OnSdkEvent("HIDDENREWARDED");
        }));
    }

    public bool ReloadRewardedVideo(MyAdType t, Action<bool> onAdLoaded)
    {
        if (!Net.IsLoading(AdsType.Rewarded, RewardedUnit)) LoadRewarded();
        return true;
    }

    public void InitInterstitial(MyAdType t) => LoadInterstitial();
    public bool CanShowInterstitial(MyAdType t) => Net.IsLoaded(AdsType.Interstitial, InterstitialUnit);

    public bool ReloadInterstitial(MyAdType t, Action<bool> onAdLoaded)
    {
        if (!Net.IsLoading(AdsType.Interstitial, InterstitialUnit)) LoadInterstitial();
        return true;
    }

    public bool ShowInterstitial(MyAdType t, Action<bool> onFinish)
    {
        m_OnInterstitialFinish = new OnceCallback(onFinish, "ad_lovin interstitial");
        bool shown = Net.Show(AdsType.Interstitial, InterstitialUnit, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Closed) OnSdkEvent("HIDDENINTER");
        }));
        if (!shown) m_OnInterstitialFinish.Invoke(false);
        return true;
    }

    private void LoadRewarded() =>
        Net.Load(AdsType.Rewarded, RewardedUnit, ok => AdMain.Run(() => OnSdkEvent(ok ? "LOADEDREWARDED" : "LOADREWARDEDFAILED")));

    private void LoadInterstitial() => Net.Load(AdsType.Interstitial, InterstitialUnit, null);

    protected override void Awake() => Claim<AdLovinController>();
    protected override void OnDestroy() => Release<AdLovinController>();
}
