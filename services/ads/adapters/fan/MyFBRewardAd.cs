using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>
/// An Audience Network rewarded video of one ad id. It pays at completion, while the end card is still up;
/// a video closed without completing reports once that nothing was earned, so the show is never left open.
/// </summary>
public sealed class MyFBRewardAd : MyFBFullScreenAd
{
    public bool REWARDED;

    public MyFBRewardAd(MyAdType myAdType, StandInNetwork net) : base(myAdType, net, AdsType.Rewarded) { }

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

    public override void Dispose()
    {
        base.Dispose();
        REWARDED = false;
    }
}
