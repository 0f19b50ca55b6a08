namespace Korvo.AdsSystem.StandIns;

/// <summary>What one stand-in network does: its answer delay (seconds of real time) and a load mode per kind.</summary>
public sealed class StandInNetworkSettings
{
    public float delay = 1f;
    public StandInLoadMode interstitial = StandInLoadMode.Fill;
    public StandInLoadMode rewarded = StandInLoadMode.Fill;
    public StandInLoadMode banner = StandInLoadMode.Fill;

    private readonly float?[] kindDelay = new float?[3];

    /// <summary>Seconds of real time before a load of this kind is answered.</summary>
    public float DelayFor(AdsType kind) => kindDelay[(int)kind] ?? delay;

    public StandInNetworkSettings SetDelay(AdsType kind, float seconds)
    {
        kindDelay[(int)kind] = seconds;
        return this;
    }

    public StandInLoadMode ModeFor(AdsType kind) => kind switch
    {
        AdsType.Interstitial => interstitial,
        AdsType.Rewarded => rewarded,
        _ => banner,
    };

    public StandInNetworkSettings With(AdsType kind, StandInLoadMode mode)
    {
        switch (kind)
        {
            case AdsType.Interstitial: interstitial = mode; break;
            case AdsType.Rewarded: rewarded = mode; break;
            default: banner = mode; break;
        }
        return this;
    }
}
