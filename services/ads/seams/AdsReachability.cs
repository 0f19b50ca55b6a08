using Korvo.AdsSystem.StandIns;

namespace Korvo.AdsSystem;

/// <summary>Whether the device can reach the internet, as the ad code asks it; the stand-in settings' "internet" answers.</summary>
public static class AdsReachability
{
    public static bool HasInternet => AdsStandInSettings.Current.internet;
}
