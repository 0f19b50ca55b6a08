using Engine;

namespace Korvo.AdsSystem.Template;

/// <summary>
/// The interstitial pacing rule over remote values and the facade's show times: more than
/// "interstitial_first_open_delay" seconds since start, at least "interstitial_delay" since the last
/// interstitial finished and at least "interstitial_rv_delay" since the last rewarded video finished (real time).
/// </summary>
public static class InterstitialPacing
{
    public static bool Check(IAdsRemoteValues remote, IAdsShowTimes times)
    {
        float now = Time.RealtimeSinceStartup;
        return now > remote.GetFloat("interstitial_first_open_delay", 0)
            && now - times.LastFinished(AdsType.Interstitial) >= remote.GetFloat("interstitial_delay", 15)
            && now - times.LastFinished(AdsType.Rewarded) >= remote.GetFloat("interstitial_rv_delay", 0);
    }
}
