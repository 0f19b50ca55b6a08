using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.Extension;

namespace ExternalModules.Ads.Admob;

/// <summary>
/// An AdMob rewarded video of one ad id. The reward is paid on close, and only when the earned-reward event
/// came before it: a video closed early pays nothing.
/// </summary>
public sealed class MyAdmobReward
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    public bool REWARDED;
    private OnceCallback? m_OnVideoFinish;
    private Action<bool>? m_OnAdLoadFinish;
    public bool isLoadingAd;

    public MyAdmobReward(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public bool IsLoaded => net.IsLoaded(AdsType.Rewarded, _myAdType.adID);

    public bool Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoadFinish = onAdLoaded;
        SimpleLog.Log("admob Reload check Loading " + isLoadingAd + " " + IsLoaded);
        if (isLoadingAd || IsLoaded)
        {
            onAdLoaded?.Invoke(false);
            return false;
        }
        SimpleLog.Log("Do reload reward video admob");
        net.Discard(AdsType.Rewarded, _myAdType.adID);
        isLoadingAd = true;
        net.Load(AdsType.Rewarded, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            isLoadingAd = false;
            m_OnAdLoadFinish?.Invoke(loaded);
        }));
        return true;
    }

    public bool Show(Action<bool> onFinish)
    {
        REWARDED = false;
        isLoadingAd = false;
        var once = new OnceCallback(onFinish, "admob rewarded " + _myAdType.adID);
        m_OnVideoFinish = once;
        bool shown = net.Show(AdsType.Rewarded, _myAdType.adID, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.RewardEarned) REWARDED = true;
            else if (ev == StandInAdEvent.Closed) once.Invoke(REWARDED);
        }));
        // Failed to show: the SDK object is gone; the show did not start, which the caller hears as false.
        if (!shown) net.Discard(AdsType.Rewarded, _myAdType.adID);
        return shown;
    }

    public bool Abandon()
    {
        if (!isLoadingAd) return false;
        isLoadingAd = false;
        net.Discard(AdsType.Rewarded, _myAdType.adID);
        return true;
    }

    public void Destroy() => net.Discard(AdsType.Rewarded, _myAdType.adID);
}
