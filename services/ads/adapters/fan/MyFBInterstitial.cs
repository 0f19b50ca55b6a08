using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>An Audience Network interstitial of one ad id. A reload while loading or loaded returns false without calling back.</summary>
public sealed class MyFBInterstitial
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    private Action<bool>? m_OnAdLoaded;
    public bool isLoaded;
    public bool isLoadingAd;

    public MyFBInterstitial(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public bool Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded = onAdLoaded;
        if (isLoaded || isLoadingAd) return false;
        isLoadingAd = true;
        net.Load(AdsType.Interstitial, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            isLoaded = loaded;
            isLoadingAd = false;
            m_OnAdLoaded?.Invoke(loaded);
        }));
        return true;
    }

    public bool Show(Action<bool> onFinish)
    {
        var once = new OnceCallback(onFinish, "fan interstitial " + _myAdType.adID);
        bool shown = net.Show(AdsType.Interstitial, _myAdType.adID, ev => AdMain.Run(() =>
        {
            if (ev != StandInAdEvent.Closed) return;
            once.Invoke(true);
            Dispose();
        }));
        if (shown) isLoaded = false;
        return shown;
    }

    public bool Abandon()
    {
        if (!isLoadingAd) return false;
        isLoadingAd = false;
        net.Discard(AdsType.Interstitial, _myAdType.adID);
        return true;
    }

    public void Dispose()
    {
        isLoaded = false;
        isLoadingAd = false;
        net.Discard(AdsType.Interstitial, _myAdType.adID);
    }
}
