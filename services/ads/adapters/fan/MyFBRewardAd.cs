using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>
/// An Audience Network rewarded video of one ad id. It pays at completion, while the end card is still up;
/// a video closed without completing reports once that nothing was earned, so the show is never left open.
/// </summary>
public sealed class MyFBRewardAd
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    public bool REWARDED;
    private Action<bool>? m_OnAdLoaded;
    public bool isLoaded;
    public bool isLoadingAd;

    public MyFBRewardAd(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public bool Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded = onAdLoaded;
        if (isLoaded || isLoadingAd) return false;
        isLoadingAd = true;
        net.Load(AdsType.Rewarded, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            isLoaded = loaded;
            isLoadingAd = false;
            m_OnAdLoaded?.Invoke(loaded);
        }));
        return true;
    }

    public bool Show(Action<bool> onFinish)
    {
        REWARDED = false;
        var once = new OnceCallback(onFinish, "fan rewarded " + _myAdType.adID);
        bool shown = net.Show(AdsType.Rewarded, _myAdType.adID, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Completed)
            {
                REWARDED = true;
                once.Invoke(true);
            }
            else if (ev == StandInAdEvent.Closed)
            {
                if (!REWARDED) once.Invoke(false);
                Dispose();
            }
        }));
        if (shown) isLoaded = false;
        return shown;
    }

    public bool Abandon()
    {
        if (!isLoadingAd) return false;
        isLoadingAd = false;
        net.Discard(AdsType.Rewarded, _myAdType.adID);
        return true;
    }

    public void Dispose()
    {
        isLoaded = false;
        isLoadingAd = false;
        REWARDED = false;
        net.Discard(AdsType.Rewarded, _myAdType.adID);
    }
}
