using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem.StandIns;

namespace Korvo.AdsSystem.KitAds;

/// <summary>The cross-network wrapper's networks, as the kit services name them.</summary>
public enum KitNetwork { AdMob, EngineAds }

/// <summary>
/// The cross-network ad wrapper the kit services sit on, over the local networks, with one default placement
/// per network. Its events are raised on the main thread (the wrapper brings them there from the networks'
/// thread), each naming its network: interstitial completed, interstitial closed, rewarded completed,
/// rewarded skipped. One wrapper per engine runtime.
/// </summary>
public sealed class CrossNetworkAds
{
    public const string DefaultPlacement = "kit-default";

    public event Action<KitNetwork>? InterstitialCompleted;
    /// <summary>Raised after the view closed, whether or not "completed" came first.</summary>
    public event Action<KitNetwork>? InterstitialClosed;
    public event Action<KitNetwork>? RewardedCompleted;
    public event Action<KitNetwork>? RewardedSkipped;

    public static CrossNetworkAds Current => Runtime.Current.Service<CrossNetworkAds>();

    public bool Initialized { get; private set; }

    /// <summary>The wrapper's runtime initialisation: the facade runs it when it starts.</summary>
    public void Initialize() => Initialized = true;

    public static string NetworkName(KitNetwork n) => n == KitNetwork.AdMob ? "admob" : "unity";

    public bool IsInterstitialReady(KitNetwork n) => Net(n).IsLoaded(AdsType.Interstitial, DefaultPlacement);
    public bool IsRewardedReady(KitNetwork n) => Net(n).IsLoaded(AdsType.Rewarded, DefaultPlacement);

    public void LoadInterstitial(KitNetwork n) => Load(n, AdsType.Interstitial);
    public void LoadRewarded(KitNetwork n) => Load(n, AdsType.Rewarded);

    public bool ShowInterstitial(KitNetwork n)
    {
        return Net(n).Show(AdsType.Interstitial, DefaultPlacement, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.Completed) InterstitialCompleted?.Invoke(n);
            else if (ev == StandInAdEvent.Closed) InterstitialClosed?.Invoke(n);
        }));
    }

    public bool ShowRewarded(KitNetwork n)
    {
        bool earned = false;
        return Net(n).Show(AdsType.Rewarded, DefaultPlacement, ev => AdMain.Run(() =>
        {
            if (ev == StandInAdEvent.RewardEarned) { earned = true; RewardedCompleted?.Invoke(n); }
            else if (ev == StandInAdEvent.Closed && !earned) RewardedSkipped?.Invoke(n);
        }));
    }

    /// <summary>Shows the network's banner where asked, loading it first when it is not there yet.</summary>
    public void ShowBanner(KitNetwork n, BannerPosition position, BannerSize size)
    {
        var net = Net(n);
        if (net.IsLoaded(AdsType.Banner, DefaultPlacement)) { net.ShowBanner(DefaultPlacement, position); return; }
        wantedBanner[(int)n] = position;
        if (!net.IsLoading(AdsType.Banner, DefaultPlacement))
            net.Load(AdsType.Banner, DefaultPlacement, ok => AdMain.Run(() =>
            {
                if (ok && wantedBanner[(int)n] is BannerPosition p) Net(n).ShowBanner(DefaultPlacement, p);
            }));
    }

    public void HideBanner(KitNetwork n)
    {
        wantedBanner[(int)n] = null;
        Net(n).HideBanner(DefaultPlacement);
    }

    private readonly BannerPosition?[] wantedBanner = new BannerPosition?[2];

    private void Load(KitNetwork n, AdsType kind)
    {
        var net = Net(n);
        if (!net.IsLoading(kind, DefaultPlacement) && !net.IsLoaded(kind, DefaultPlacement)) net.Load(kind, DefaultPlacement, null);
    }

    private static StandInNetwork Net(KitNetwork n) => StandInAdNetworks.Network(NetworkName(n));
}
