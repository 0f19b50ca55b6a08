using Engine;
using Korvo.AnalyticsSystem;
using Korvo.AnalyticsSystem.Module;
using Korvo.FirebaseServices;
using Korvo.RemoteConfigSystem;
using Korvo.ServiceProviders;
using Korvo.StandIns;
using Korvo.Studio;
using Korvo.ThreadUtilitySystem;

namespace Korvo.AnalyticsSystem;

/// <summary>
/// Creates the analytics services' kept-alive objects, in this order, before anything logs or reads:
/// <list type="number">
/// <item>the main-thread queue and the stand-ins' journal (so pause and quit flush it);</item>
/// <item>the platform start-up (<see cref="FirebaseManager"/>), which starts its dependency check;</item>
/// <item>the remote values' manager, with the keys and defaults the game declares (<c>declaredDefaults</c>) at once
/// (reads before the fetch get the defaults; no other game's keys) and its fetch hooked to the end of the start-up;</item>
/// <item>the analytics manager with its two analysts, the platform's first, and the studio's third when the run
/// has a backend (<see cref="StudioAnalytics"/>);</item>
/// <item>the older bootstrap (<see cref="MyFirebase"/>), whose InitAsync the boot runs later.</item>
/// </list>
/// Main thread; idempotent: a second call returns the objects of the first. The boot calls it first of all.
/// </summary>
public static class AnalyticsServicesInstaller
{
    public sealed record Installed(FirebaseManager Init, RemoteConfigManager RemoteConfig, AnalyticsManager Analytics);

    public static Installed Install(ServiceBuildValues? build = null, IReadOnlyDictionary<string, object>? declaredDefaults = null)
    {
        if (build != null) ServiceBuildValues.Install(build);
        ThreadUtility.AutoInstall();
        _ = StandInJournal.Current;
        _ = ServiceSettings.Current;

        var init = FirebaseManager.Instance;

        var remote = RemoteConfigManager.Instance;
        if (remote == null)
        {
            var go = new GameObject(RemoteConfigManager.ObjectName);
            remote = go.AddComponent<RemoteConfigManager>();
            GameObject.DontDestroyOnLoad(go);
            if (declaredDefaults != null) RemoteConfigManager.AddListDefaultConfig(declaredDefaults);
        }

        var analytics = AnalyticsManager.Instance;
        if (analytics == null)
        {
            var go = new GameObject(AnalyticsManager.ObjectName);
            analytics = go.AddComponent<AnalyticsManager>();
            analytics.listAnalyst.Add(go.AddComponent<FirebaseAnalyst>());
            analytics.listAnalyst.Add(go.AddComponent<EngineAnalyst>());
            StudioAnalytics.Install(analytics);
        }

        MyFirebase.getInstance();
        return new Installed(init, remote, analytics);
    }
}
