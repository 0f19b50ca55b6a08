using Engine;

namespace Korvo.RemoteConfigSystem;

/// <summary>
/// When the last interstitial and the last rewarded video finished showing, in seconds of real time since
/// start-up (0 before the first of its kind). The ads facade answers it; the interstitial pacing rule reads it.
/// The facade sits beside the remote values, so it installs itself through <see cref="AdShowTimes.Install"/>.
/// </summary>
public interface IAdShowTimes
{
    double LastTimeShowInterstitialAds { get; }
    double LastTimeShowRewardedAds { get; }
}

/// <summary>The current runtime's show times: the installed ads facade's, else none shown yet.</summary>
public static class AdShowTimes
{
    public static IAdShowTimes Current =>
        Runtime.Current.TryGetService<Holder>(out var h) && h?.Times != null ? h.Times : NoneShown.Instance;

    public static void Install(IAdShowTimes times) => Runtime.Current.SetService(new Holder { Times = times });

    private sealed class Holder { public IAdShowTimes? Times; }

    private sealed class NoneShown : IAdShowTimes
    {
        public static readonly NoneShown Instance = new();
        public double LastTimeShowInterstitialAds => 0;
        public double LastTimeShowRewardedAds => 0;
    }
}
