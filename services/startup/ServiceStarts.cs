using System.Collections;
using Engine;
using ExternalModules.AdjustTracking;
using Korvo.AdsSystem;
using Korvo.AnalyticsSystem;
using Korvo.App;
using Korvo.Extension;
using Korvo.FirebaseServices;
using Korvo.RemoteConfigSystem;
using Korvo.ServiceProviders;

namespace Korvo.Startup;

/// <summary>
/// The services' steps for a game's <see cref="StartupPlan"/>, in the order <see cref="Standard"/> gives them:
/// <list type="number">
/// <item>(a kept-alive service, before the login) the analytics services, with the remote values the game declares;</item>
/// <item>(after the login) the wait for the remote values, at most <c>remoteConfigSeconds</c> of real time;</item>
/// <item>the analytics bootstrap, at most <c>bootstrapSeconds</c> of real time, then activating what it fetched;</item>
/// <item>(a game that has their keys adds them) <see cref="Attribution"/> and <see cref="Push"/>;</item>
/// <item>the ad stack (networks, ad configuration, the facade <see cref="AdsManager"/>): games show ads through
///   <see cref="AdsManager"/>'s static calls only (<c>AdsManager.ShowRewardedAds(where, reason)</c>), never through
///   the adapters' <c>AdUtils</c>, which the facade's services drive.</item>
/// </list>
/// </summary>
public static class ServiceStarts
{
    /// <summary>The analytics installer as a kept-alive service, with the game's declared remote keys and defaults.</summary>
    public static StartupStep Analytics(IReadOnlyDictionary<string, object>? declaredDefaults) =>
        new("analytics services", () => AnalyticsServicesInstaller.Install(null, declaredDefaults));

    public static StartupStep RemoteConfigWait(float seconds) => new("remote config wait", Routine: () => WaitRemoteConfig(seconds));

    public static StartupStep AnalyticsBootstrap(float seconds) => new("analytics bootstrap", Routine: () => Bootstrap(seconds));

    /// <summary>The attribution service (it needs the build's attribution key and secret).</summary>
    public static StartupStep Attribution() => new("StartAdjust", MyAdjust.StartAdjust);

    /// <summary>Push notifications (they need the build's push key).</summary>
    public static StartupStep Push() => new("OneSignal Init", () => OneSignalManager.getInstance().Init());

    /// <summary>The ad stack; <paramref name="pacing"/> adds the interstitial pacing condition of the remote values.</summary>
    public static StartupStep Ads(bool pacing) => new("ads", () => AdsStack.Start(pacing));

    /// <summary>The usual starts after the login, in order.</summary>
    public static IReadOnlyList<StartupStep> Standard(bool adPacing = false, float remoteConfigSeconds = 3f, float bootstrapSeconds = 5f) =>
        new[] { RemoteConfigWait(remoteConfigSeconds), AnalyticsBootstrap(bootstrapSeconds), Ads(adPacing) };

    private static IEnumerator WaitRemoteConfig(float seconds)
    {
        var wait = RemoteConfigManager.WaitFetchConfigFinished(seconds);
        yield return wait;
        if (wait.Exception == null) Log.Info("Remote config: " + wait.Result);
        StartupStages.Mark("remote config");
    }

    private static IEnumerator Bootstrap(float seconds)
    {
        Task<RemoteConfigInfo>? init = null;
        StartupSteps.Run("analytics bootstrap", () => init = MyFirebase.getInstance().InitAsync());
        if (init != null)
        {
            double deadline = Time.RealtimeSinceStartupAsDouble + seconds;
            while (!init.IsCompleted && Time.RealtimeSinceStartupAsDouble < deadline) yield return null;
            if (!init.IsCompleted) SimpleLog.Log($"Firebase: TimeoutException: no answer within {seconds} s");
            else if (init.IsFaulted) SimpleLog.Log("Firebase: " + (init.Exception?.InnerException?.Message ?? init.Exception?.Message));
            else SimpleLog.Log("Firebase: " + init.Result.LastFetchStatus);
        }
        StartupSteps.Run("ActivateFetched", () => OutsideServices.Current.RemoteConfig.Activate());
        StartupStages.Mark("analytics bootstrap");
    }
}
