using System.Collections;
using DataSystem.Ads;
using Engine;
using Korvo.AdsSystem;

namespace Game.Ads;

/// <summary>
/// The banner loop both policy components run at start: ask for a banner until an answer other than Failed or
/// Pending comes (BannerSuccess, BannerFailed and NotEnoughCondition all end it), 4 to 6 s of real time apart.
/// </summary>
internal static class BannerLoop
{
    public const string StartLine = "CheckAndHandleAds_Tav - Start ShowBannerUntilTrue";
    public const float MinWait = 4f, MaxWait = 6f;

    public static IEnumerator ShowBannerUntilTrue(Func<bool> showed, Action<bool> setShowed)
    {
        while (!showed())
        {
            var token = AdsManager.ShowBannerAds();
            yield return token;
            var result = token.Exception == null ? token.Result : ShowAdsResult.Failed;
            if (result == ShowAdsResult.NotEnoughCondition && AdsDI.IsRemovedAdsForever()) yield break;
            bool done = result is not (ShowAdsResult.Failed or ShowAdsResult.Pending);
            setShowed(done);
            Log.Info("CheckAndHandleAds_Tav - Show banner result: " + (done ? "True" : "False"));
            if (done) yield break;
            yield return new WaitForSecondsRealtime(Rand.Range(MinWait, MaxWait));
        }
    }
}
