using Engine;

namespace Korvo.AdsSystem;

/// <summary>
/// The remote values the ads read (retry counts, reload rule, the ad configuration text). The game installs
/// its remote configuration here at start-up; until then, and in tests that set nothing, the declared
/// defaults answer. One per engine runtime.
/// </summary>
public interface IAdsRemoteValues
{
    int GetInt(string key, int fallback);
    float GetFloat(string key, float fallback);
    string GetString(string key, string fallback);
}

public static class AdsRemoteValues
{
    /// <summary>The values of this runtime; set by the game's start-up call or a test.</summary>
    public static IAdsRemoteValues Current
    {
        get => Runtime.Current.TryGetService<IAdsRemoteValues>(out var v) ? v! : Runtime.Current.Service<DeclaredAdsRemoteValues>();
        set => Runtime.Current.SetService(value);
    }
}

/// <summary>
/// The declared defaults of the ad keys ("retry_ad_time" 1, "retry_ad_delay" 2, "reload_ad_all" 0,
/// "interstitial_delay" 15, every other pacing key 0, no remote ad configuration), with overrides a test
/// or the lab can set.
/// </summary>
public sealed class DeclaredAdsRemoteValues : IAdsRemoteValues
{
    public readonly Dictionary<string, string> values = new(StringComparer.Ordinal)
    {
        ["retry_ad_time"] = "1",
        ["retry_ad_delay"] = "2",
        ["reload_ad_all"] = "0",
        ["interstitial_delay"] = "15",
        ["interstitial_first_open_delay"] = "0",
        ["interstitial_rv_delay"] = "0",
        ["interstitial_resume_game"] = "0",
    };

    public DeclaredAdsRemoteValues Set(string key, string value) { values[key] = value; return this; }

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var s) && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public string GetString(string key, string fallback) => values.TryGetValue(key, out var s) ? s : fallback;
}
