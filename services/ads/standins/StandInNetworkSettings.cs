namespace Korvo.AdsSystem.StandIns;

/// <summary>What one stand-in network does: its answer delay (seconds of real time) and a load mode per kind.</summary>
public sealed class StandInNetworkSettings
{
    public float delay = 1f;
    public StandInLoadMode interstitial = StandInLoadMode.Fill;
    public StandInLoadMode rewarded = StandInLoadMode.Fill;
    public StandInLoadMode banner = StandInLoadMode.Fill;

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
