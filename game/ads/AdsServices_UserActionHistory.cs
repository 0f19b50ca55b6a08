using Engine;
using UserActionHistory;

namespace Korvo.AdsSystem;

/// <summary>
/// Counts watched ads into the user action history: a rewarded video Finished counts "xem reward video", an
/// interstitial Skipped or Finished counts "xem interstitial video". Registered once per run on the persistent
/// dispatcher, however many of these are made.
/// </summary>
public sealed class AdsServices_UserActionHistory : Component
{
    private static Runtime? registeredFor;

    public static bool m_registed => registeredFor != null && Runtime.HasCurrent && registeredFor == Runtime.Current;

    protected override void Start()
    {
        if (m_registed) return;
        registeredFor = Runtime.Current;
        AdsManager.RegisterPersistentOnShow(OnShowAdsResult);
    }

    public static void OnShowAdsResult(ShowAdsInfo info)
    {
        if (info.adsType == AdsType.Rewarded && info.showResult == ShowAdsResult.Finished)
            UserActionHistoryDI.PlusValueToday(UserActionLibrary.xemRewardVideo, 1);
        else if (info.adsType == AdsType.Interstitial && info.showResult is ShowAdsResult.Skipped or ShowAdsResult.Finished)
            UserActionHistoryDI.PlusValueToday(UserActionLibrary.xemInterstitialVideo, 1);
    }
}
