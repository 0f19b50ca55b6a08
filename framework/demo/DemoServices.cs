using Engine;
using ExternalModules.AdjustTracking;
using ExternalModules.GameLog;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;

namespace Korvo.Demo;

/// <summary>
/// The demo scenes' calls into the analytics side (bootstrap, attribution, push, the game event log). A call
/// that is not wired in this build logs that it was skipped, and the demo goes on; the ad calls go straight to
/// the ad utilities.
/// </summary>
public static class DemoServices
{
    /// <summary>The analytics bootstrap: the remote values' last fetch status name, or null for no information.</summary>
    public static Func<Task<string?>>? InitFirebase = FirebaseStatus;
    /// <summary>Drops the bootstrap's fetch listeners once the splash's wait has ended.</summary>
    public static Action? ClearFirebaseCallback = () => MyFirebase.getInstance().ClearCallback();
    public static Action? ActivateFetched = () => OutsideServices.Current.RemoteConfig.Activate();
    public static Action? StartAdjust = MyAdjust.StartAdjust;
    public static Action? OneSignalInit = () => OneSignalManager.getInstance().Init();
    public static Action<string, IReadOnlyDictionary<string, object>?>? LogEvent =
        (name, data) => RkGameLog.LogEvent(name, data?.ToDictionary(kv => kv.Key, kv => (object?)kv.Value));
    public static Action<string, string>? LogUserProperty = RkGameLog.LogUserProperty;

    private static readonly Func<Task<string?>> DefaultInit = FirebaseStatus;

    /// <summary>Puts the bootstrap back (tests replace it).</summary>
    internal static void ResetForTests() => InitFirebase = DefaultInit;

    private static async Task<string?> FirebaseStatus()
    {
        var info = await MyFirebase.getInstance().InitAsync();
        return info?.LastFetchStatus.ToString();
    }

    public static void Run(string step, Action? action)
    {
        if (action == null) { Log.Info($"Demo: {step} is not in this build; skipped"); return; }
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"Demo step '{step}'"); }
    }
}
