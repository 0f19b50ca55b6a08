using Engine;

namespace Korvo.Demo;

/// <summary>
/// The demo scenes' calls into the analytics side (bootstrap, attribution, push, the game event log). A call
/// that is not wired in this build logs that it was skipped, and the demo goes on; the ad calls go straight to
/// the ad utilities.
/// </summary>
public static class DemoServices
{
    /// <summary>The analytics bootstrap: the remote values' last fetch status name, or null for no information.</summary>
    public static Func<Task<string?>>? InitFirebase;
    public static Action? ClearFirebaseCallback;
    public static Action? ActivateFetched;
    public static Action? StartAdjust;
    public static Action? OneSignalInit;
    public static Action<string, IReadOnlyDictionary<string, object>?>? LogEvent;
    public static Action<string, string>? LogUserProperty;

    public static void Run(string step, Action? action)
    {
        if (action == null) { Log.Info($"Demo: {step} is not in this build; skipped"); return; }
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"Demo step '{step}'"); }
    }
}
