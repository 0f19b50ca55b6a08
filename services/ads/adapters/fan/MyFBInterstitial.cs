using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>An Audience Network interstitial of one ad id: shown once, reported on close, then disposed.</summary>
public sealed class MyFBInterstitial : MyFBFullScreenAd
{
    public MyFBInterstitial(MyAdType myAdType, StandInNetwork net) : base(myAdType, net, AdsType.Interstitial) { }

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
}
