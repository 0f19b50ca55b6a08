using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Admob;

/// <summary>
/// An AdMob banner of one ad id, at the bottom in the standard 320 x 50 size. When it finishes loading it asks
/// the mediation to put a banner up, which the mediation does only while a banner is wanted.
/// </summary>
public sealed class MyAdmobBanner
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    private Action<bool>? m_OnAdLoaded;
    public bool _bannerState;

    public MyAdmobBanner(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public void Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded = onAdLoaded;
        net.Load(AdsType.Banner, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            _bannerState = loaded;
            if (loaded) MyAdsManager.getInstance().OnBannerLoadedByNetwork();
            m_OnAdLoaded?.Invoke(loaded);
        }));
    }

    public bool Show() => _bannerState && net.ShowBanner(_myAdType.adID, BannerPosition.Bottom);
    public void Hide() => net.HideBanner(_myAdType.adID);

    public void Destroy()
    {
        net.DisposeBanner(_myAdType.adID);
        _bannerState = false;
    }
}
