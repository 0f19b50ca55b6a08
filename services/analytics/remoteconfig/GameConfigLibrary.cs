using Engine;
using Korvo.RemoteConfigSystem;

/// <summary>
/// The game's remote keys with their declared defaults and typed readers, and the interstitial pacing rule.
/// The integer switches read true only for exactly 1, so a remote 2 is off.
/// </summary>
public static class GameConfigLibrary
{
    public const string TestSegment = "test_segment";
    public const string InterstitialFirstOpenDelay = "interstitial_first_open_delay";
    public const string InterstitialDelay = "interstitial_delay";
    public const string InterstitialRvDelay = "interstitial_rv_delay";
    public const string InterstitialResumeGame = "interstitial_resume_game";
    public const string IntersitialSessionStart = "intersitial_session_start";

    public static readonly IReadOnlyDictionary<string, object> defaultConfig = new Dictionary<string, object>
    {
        [TestSegment] = "local",
        [InterstitialFirstOpenDelay] = 0,
        [InterstitialDelay] = 15,
        [InterstitialRvDelay] = 0,
        [InterstitialResumeGame] = 0,
        [IntersitialSessionStart] = 0,
    };

    public static T GetValue<T>(string key) => RemoteConfigManager.GetValue<T>(key);

    public static string testSegment => GetValue<string>(TestSegment);
    public static float interstitial_first_open_delay => GetValue<int>(InterstitialFirstOpenDelay);
    public static float interstitial_delay => GetValue<int>(InterstitialDelay);
    public static float interstitial_rv_delay => GetValue<int>(InterstitialRvDelay);
    public static bool interstitial_resume_game => GetValue<int>(InterstitialResumeGame) == 1;
    public static bool intersitial_session_start => GetValue<int>(IntersitialSessionStart) == 1;

    /// <summary>Whether an interstitial may show now (real time since start-up) under the pacing delays.</summary>
    public static bool CheckCacDieuKienInterstitialDelay() => CheckCacDieuKienInterstitialDelay(Time.RealtimeSinceStartupAsDouble, AdShowTimes.Current);

    public static bool CheckCacDieuKienInterstitialDelay(double now, IAdShowTimes shown) =>
        now > interstitial_first_open_delay
        && now - shown.LastTimeShowInterstitialAds >= interstitial_delay
        && now - shown.LastTimeShowRewardedAds >= interstitial_rv_delay;
}
