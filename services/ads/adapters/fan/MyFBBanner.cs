/*
 * Loads, shows and removes the banner of one ad id; Reload's answer sets state, which Show
 * requires and Dispose clears.
 */
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;

namespace ExternalModules.Ads.Fan;

/// <summary>An Audience Network banner (height 50) of one ad id, shown at the bottom.</summary>
public sealed class MyFBBanner
{
    private readonly MyAdType _myAdType;
    private readonly StandInNetwork net;
    private Action<bool>? m_OnAdLoaded;
    public bool state;

    public MyFBBanner(MyAdType myAdType, StandInNetwork net)
    {
        _myAdType = myAdType;
        this.net = net;
    }

    public bool Reload(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded = onAdLoaded;
        net.Load(AdsType.Banner, _myAdType.adID, loaded => AdMain.Run(() =>
        {
            // Follows the latest answer: a failed reload makes Show return false even if an
            // earlier load succeeded.
            state = loaded;
            m_OnAdLoaded?.Invoke(loaded);
        }));
        return true;
    }

    public bool Show() => state && net.ShowBanner(_myAdType.adID, BannerPosition.Bottom);
    /// <summary>
    /// Leaves state as it is, so Show can bring the banner back without another load.
    /// </summary>
    public void Hide() => net.HideBanner(_myAdType.adID);

    public void Dispose()
    {
        net.DisposeBanner(_myAdType.adID);
        state = false;
    }
}
