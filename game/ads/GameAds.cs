using DataSystem.Ads;
using Engine;
using Korvo.AdsSystem;

namespace Game.Ads;

/// <summary>
/// The game's ad set-up, the boot's one call: the networks' SDKs and the ad configuration, the facade with the
/// in-house library service behind the remove-ads and pacing conditions, the watched-ads counter, the failure
/// toast and the resume / banner policy. Buying remove-ads takes a banner on screen down at once.
/// </summary>
public static class GameAds
{
    public static AdsManager LoadTav()
    {
        if (AdsManager.Instance is { } running) return running;
        var ads = AdsStack.Start(pacing: true);
        var go = ads.GameObject;
        ads.listCondition.Insert(0, go.AddComponent<ConditionRemovedAdsForever>());
        go.AddComponent<AdsServices_UserActionHistory>();
        go.AddComponent<ToastWhenShowAdsFailed>();
        new GameObject("CheckAndHandleAds_Tav").AddComponent<CheckAndHandleAds_Tav>();
        AdsDI.RegisterPersistentOnRemoveAdsForeverChanged(removed =>
        {
            if (removed) AdsManager.HideBannerAds();
        });
        return ads;
    }

    /// <summary>The popups' ads in play: the facade, over the game's ad stack (put together here if the boot has not).</summary>
    public static IPopupAds StartPopupAds()
    {
        LoadTav();
        return new FacadePopupAds();
    }
}
