using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem.StandIns;
using Korvo.AdsSystem.TavAds;
using Korvo.AdsSystem.Template;
using Korvo.ThreadUtilitySystem;

namespace Korvo.AdsSystem;

/// <summary>
/// Puts the ad stack of a run together: the main-thread pump, the local networks, the facade with the
/// in-house library service (and the pacing condition unless asked not to), the networks' SDKs and the ad
/// configuration. The game's start-up call adds its policy components on top.
/// </summary>
public static class AdsStack
{
    public const string ObjectName = "AdsManager";

    public static AdsManager Start(bool pacing = true)
    {
        ThreadUtility.AutoInstall();
        _ = StandInAdNetworks.Current;
        var existing = AdsManager.Instance;
        if (existing != null) return existing;
        var go = new GameObject(ObjectName);
        var ads = go.AddComponent<AdsManager>();
        ads.initializeWrapper = KitAds.CrossNetworkAds.Current.Initialize;
        ads.listAdsService.Add(go.AddComponent<TavAdsService>());
        if (pacing) ads.listCondition.Add(go.AddComponent<ConditionShowAdsFromGameConfig>());
        _ = AdUtils.Instance;
        AdNetworkMgr.InitSDKs();
        var mediation = MyAdsManager.getInstance();
        if (!mediation.ConfigLoaded) mediation.LoadAdsConfig();
        return ads;
    }
}
