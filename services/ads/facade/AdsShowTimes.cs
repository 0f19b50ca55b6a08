using Engine;

namespace Korvo.AdsSystem;

/// <summary>
/// The real-time moments (seconds since start-up) of the last accepted request and the last finished
/// show of each kind. One set per engine runtime, so each test's runtime starts at 0 as an application
/// start does. The interstitial pacing rule reads these through <see cref="IAdsShowTimes"/>.
/// </summary>
public sealed class AdsShowTimes : IAdsShowTimes
{
    private readonly float[] accepted = new float[3];
    private readonly float[] finished = new float[3];

    public static AdsShowTimes Current => Runtime.Current.Service<AdsShowTimes>();

    public float LastAccepted(AdsType kind) => accepted[(int)kind];
    public float LastFinished(AdsType kind) => finished[(int)kind];
    public void SetAccepted(AdsType kind, float realTime) => accepted[(int)kind] = realTime;
    public void SetFinished(AdsType kind, float realTime) => finished[(int)kind] = realTime;
}

/// <summary>What pacing rules may know of the facade: when each kind was last requested and last finished.</summary>
public interface IAdsShowTimes
{
    float LastAccepted(AdsType kind);
    float LastFinished(AdsType kind);
}

/// <summary>The facade's finish times as remote configuration's pacing rule reads them.</summary>
internal sealed class FacadeShowTimesForPacing : Korvo.RemoteConfigSystem.IAdShowTimes
{
    public double LastTimeShowInterstitialAds => AdsShowTimes.Current.LastFinished(AdsType.Interstitial);
    public double LastTimeShowRewardedAds => AdsShowTimes.Current.LastFinished(AdsType.Rewarded);
}
