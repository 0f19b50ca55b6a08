using Korvo.AdsSystem;
using Studio.Wire;

namespace Korvo.Studio;

/// <summary>
/// The ad stack's requests and outcomes as the studio's own events, for the dashboard's ads per day and network.
/// They go to the studio analyst only (the other analysts keep the game's vocabulary as it is):
/// <list type="bullet">
/// <item>a request the facade let through its first check (<see cref="AdsEventId.OnCallShow"/>):
/// "studio_ad_request" with "ad_type" and "where";</item>
/// <item>an outcome (<see cref="AdsEventId.OnShow"/>): "studio_ad_shown" with "ad_type" and "network" for a
/// video that was shown (finished or skipped), and "studio_ad_rewarded" with "network" when a rewarded video
/// finished (the reward is paid). Banners are left out.</item>
/// </list>
/// The network of a rewarded video is the one the mediation reported serving it (the ad library's
/// "show_ad_network", watched on its way to the game event log, which still gets it); interstitials report none,
/// so theirs is "unknown". Main thread (the facade posts there).
/// </summary>
public sealed class StudioAdEvents : IAdGameEvents
{
    public const string UnknownNetwork = "unknown";

    private readonly IAdGameEvents inner;
    private readonly StudioAnalyst analyst;
    private string rewardedNetwork = UnknownNetwork;

    private StudioAdEvents(IAdGameEvents inner, StudioAnalyst analyst)
    {
        this.inner = inner;
        this.analyst = analyst;
    }

    /// <summary>Listens to the facade's persistent events and puts itself in front of the ad library's game events.</summary>
    public static void Install(StudioAnalyst analyst)
    {
        var tap = new StudioAdEvents(AdGameEvents.Current, analyst);
        AdGameEvents.Current = tap;
        AdsManager.RegisterPersistentOnCallShow(tap.OnCallShow);
        AdsManager.RegisterPersistentOnShow(tap.OnShow);
    }

    public void LogEvent(string code, string buttonName, IReadOnlyDictionary<string, object>? customData) => inner.LogEvent(code, buttonName, customData);

    public void LogAdRetry(int attempt) => inner.LogAdRetry(attempt);

    public void ShowAdNetwork(string networkName)
    {
        if (!string.IsNullOrEmpty(networkName)) rewardedNetwork = networkName;
        inner.ShowAdNetwork(networkName);
    }

    private void OnCallShow(CallShowAdsInfo info)
    {
        if (info.adsType == AdsType.Banner) return;
        analyst.LogOwn(EventVocabulary.AdRequest, ("ad_type", Type(info.adsType)), ("where", string.IsNullOrEmpty(info.where) ? "unknown" : info.where));
    }

    private void OnShow(ShowAdsInfo info)
    {
        if (info.adsType == AdsType.Banner || info.showResult is not (ShowAdsResult.Finished or ShowAdsResult.Skipped)) return;
        string network = info.adsType == AdsType.Rewarded ? rewardedNetwork : UnknownNetwork;
        analyst.LogOwn(EventVocabulary.AdShown, ("ad_type", Type(info.adsType)), ("network", network));
        if (info.adsType == AdsType.Rewarded && info.showResult == ShowAdsResult.Finished)
            analyst.LogOwn(EventVocabulary.AdRewarded, ("network", network));
    }

    private static string Type(AdsType type) => type == AdsType.Rewarded ? "rewarded" : "interstitial";
}
