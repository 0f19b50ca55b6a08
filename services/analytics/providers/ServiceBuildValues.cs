using Engine;

namespace Korvo.ServiceProviders;

/// <summary>
/// The build's values that the service start-ups need: the game keeps them in its build configuration and
/// constants, which services cannot see, so the game installs them here before the services start. The
/// defaults are this build's switches with empty keys. Keys are never logged or written.
/// </summary>
public sealed record ServiceBuildValues
{
    public string OneSignalKey { get; init; } = "";
    public string AdjustKey { get; init; } = "";
    /// <summary>The attribution secret: its id followed by its four parts.</summary>
    public long[] AdjustSecrets { get; init; } = Array.Empty<long>();
    public bool EnableAdjust { get; init; } = true;
    public int AppVersionCode { get; init; } = 3;
    /// <summary>The ad networks' keys: IronSource's app key, AppLovin's SDK key, the engine vendor's game ids.</summary>
    public string IronSrcKey { get; init; } = "";
    public string AppLovinKey { get; init; } = "";
    public string EngineAdsAndroidId { get; init; } = "";
    public string EngineAdsIOSId { get; init; } = "";

    public static ServiceBuildValues Current =>
        Runtime.Current.TryGetService<ServiceBuildValues>(out var v) && v != null ? v : Default;

    public static readonly ServiceBuildValues Default = new();

    public static void Install(ServiceBuildValues values) => Runtime.Current.SetService(values);
}
