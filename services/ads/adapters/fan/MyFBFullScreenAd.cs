using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>
/// What the Audience Network interstitial and rewarded wrappers share: the load of one ad id, refused without
/// a callback while one is loaded or loading, given up at a reload time-out, and the dispose after a show.
/// </summary>
public abstract class MyFBFullScreenAd
{
    protected readonly MyAdType _myAdType;
    protected readonly StandInNetwork net;
    private readonly AdsType kind;
    private Action<bool>? m_OnAdLoaded;
    public bool isLoaded;
    public bool isLoadingAd;

    protected MyFBFullScreenAd(MyAdType myAdType, StandInNetwork net, AdsType kind)
    {
        _myAdType = myAdType;
        this.net = net;
        this.kind = kind;
    }

    public bool Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded = onAdLoaded;
        if (isLoaded || isLoadingAd) return false;
        isLoadingAd = true;
        net.Load(kind, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            isLoaded = loaded;
            isLoadingAd = false;
            m_OnAdLoaded?.Invoke(loaded);
        }));
        return true;
    }

    public bool Abandon()
    {
        if (!isLoadingAd) return false;
        isLoadingAd = false;
        net.Discard(kind, _myAdType.adID);
        return true;
    }

    public virtual void Dispose()
    {
        isLoaded = false;
        isLoadingAd = false;
        net.Discard(kind, _myAdType.adID);
    }
}
