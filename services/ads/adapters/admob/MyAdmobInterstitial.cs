/*
 * Loads, shows and gives up the interstitial of one ad id. isLoadingAd marks a load in progress:
 * Reload sets it, and the load's answer, Show or Abandon clears it. Whether an ad is ready is
 * asked of the network each time.
 */
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.Extension;

namespace ExternalModules.Ads.Admob;

/// <summary>An AdMob interstitial of one ad id. A reload while one is loading or loaded is answered false at once.</summary>
public sealed class MyAdmobInterstitial
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    private OnceCallback? m_OnIntersFinish;
    private Action<bool>? m_OnIntersLoadFinish;
    public bool isLoadingAd;

    public MyAdmobInterstitial(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public bool IsLoaded => net.IsLoaded(AdsType.Interstitial, _myAdType.adID);

    public bool Reload(Action<bool>? onAdLoaded, bool force)
    {
        // Stored before the checks, so a load already running will answer this newest callback,
        // even though the call itself is refused.
        m_OnIntersLoadFinish = onAdLoaded;
        if (isLoadingAd)
        {
            SimpleLog.Log("admob Reload isloading other");
            onAdLoaded?.Invoke(false);
            return false;
        }
        // force replaces an ad that is already loaded, but it does not get past a load in
        // progress.
        if (!force && IsLoaded)
        {
            SimpleLog.Log("admob Reload isLoaded");
            onAdLoaded?.Invoke(false);
            return false;
        }
        net.Discard(AdsType.Interstitial, _myAdType.adID);
        isLoadingAd = true;
        net.Load(AdsType.Interstitial, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            isLoadingAd = false;
            m_OnIntersLoadFinish?.Invoke(loaded);
        }));
        return true;
    }

    public bool Show(Action<bool> onFinish)
    {
        var once = new OnceCallback(onFinish, "admob interstitial " + _myAdType.adID);
        m_OnIntersFinish = once;
        isLoadingAd = false;
        // When this returns false the show did not start and onFinish has not been called here;
        // the return value carries the failure.
        return net.Show(AdsType.Interstitial, _myAdType.adID, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Closed) once.Invoke(true);
        }));
    }

    /// <summary>The load in progress is given up: its answer, if it ever comes, is dropped.</summary>
    public bool Abandon()
    {
        if (!isLoadingAd) return false;
        // Clearing the flag lets the next Reload pass its loading check.
        isLoadingAd = false;
        net.Discard(AdsType.Interstitial, _myAdType.adID);
        return true;
    }

    public void Destroy() => net.Discard(AdsType.Interstitial, _myAdType.adID);
}
