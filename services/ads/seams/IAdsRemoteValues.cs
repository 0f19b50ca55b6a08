using Engine;

namespace Korvo.AdsSystem;

/// <summary>
/// The remote values the ads read (retry counts, reload rule, pacing, the ad configuration text). By default
/// remote configuration answers for every key it has declared and the ads' declared defaults for the rest;
/// tests and the lab set their own. One per engine runtime.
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
        get => Runtime.Current.TryGetService<IAdsRemoteValues>(out var v) ? v! : Runtime.Current.Service<RemoteConfigAdsValues>();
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

/// <summary>Remote configuration's value for a key it has declared (fetched, else its default); the ads' declared default otherwise.</summary>
public sealed class RemoteConfigAdsValues : IAdsRemoteValues
{
    private readonly DeclaredAdsRemoteValues declared = new();

    public int GetInt(string key, int fallback) =>
        TryRemote(key, out var v) ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : declared.GetInt(key, fallback);

    public float GetFloat(string key, float fallback) =>
        TryRemote(key, out var v) ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : declared.GetFloat(key, fallback);

    public string GetString(string key, string fallback) =>
        TryRemote(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? fallback : declared.GetString(key, fallback);

    private static bool TryRemote(string key, out object? value)
    {
        value = null;
        var defaults = Korvo.RemoteConfigSystem.RemoteConfigManager.defaultConfig;
        if (!defaults.TryGetValue(key, out var d)) return false;
        value = Korvo.RemoteConfigSystem.RemoteConfigManager.remoteConfig.TryGetValue(key, out var r) ? r : d;
        return true;
    }
}
