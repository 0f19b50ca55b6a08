using Engine;
using Korvo.FirebaseServices;

namespace Korvo.AdsSystem;

/// <summary>
/// The remote values the ads read (retry counts, reload rule, pacing, the ad configuration text). By default
/// the game's own (<see cref="RemoteConfigAdsValues"/>); tests may set the declared constants instead. One per
/// engine runtime.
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

/// <summary>
/// The game's remote values for the ads, read the way each key is owned: a key the typed remote values declare
/// (the pacing keys of the game's key table) reads there; every other key (the mediation's "retry_ad_time",
/// "retry_ad_delay", "reload_ad_all", the ad configuration) reads through the older bootstrap's forgiving readers
/// (<see cref="MyFirebase.GetRemoteConfigInt"/> and its siblings), which answer with the fetched and activated value,
/// else the default the bootstrap installed in the service. A key the service holds nowhere (the bootstrap never ran,
/// as in a scene opened without the boot) keeps the ads' declared constant, not the service's empty 0: so
/// "retry_ad_time" reads 1 either way.
/// </summary>
public sealed class RemoteConfigAdsValues : IAdsRemoteValues
{
    private readonly DeclaredAdsRemoteValues declared = new();

    public int GetInt(string key, int fallback)
    {
        if (TryDeclared(key, out var v)) return Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        return InService(key) ? MyFirebase.GetRemoteConfigInt(key, declared.GetInt(key, fallback)) : declared.GetInt(key, fallback);
    }

    public float GetFloat(string key, float fallback)
    {
        if (TryDeclared(key, out var v)) return Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture);
        return InService(key) ? MyFirebase.GetRemoteConfigFloat(key, declared.GetFloat(key, fallback)) : declared.GetFloat(key, fallback);
    }

    public string GetString(string key, string fallback)
    {
        if (TryDeclared(key, out var v)) return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? fallback;
        return InService(key) ? MyFirebase.GetRemoteConfigString(key, declared.GetString(key, fallback)) : declared.GetString(key, fallback);
    }

    private static bool InService(string key) =>
        Korvo.ServiceProviders.OutsideServices.Current.RemoteConfig.GetValue(key).Source != Korvo.ServiceProviders.RemoteValueSource.Static;

    private static bool TryDeclared(string key, out object? value)
    {
        value = null;
        var defaults = Korvo.RemoteConfigSystem.RemoteConfigManager.defaultConfig;
        if (!defaults.TryGetValue(key, out var d)) return false;
        value = Korvo.RemoteConfigSystem.RemoteConfigManager.remoteConfig.TryGetValue(key, out var r) ? r : d;
        return true;
    }
}
