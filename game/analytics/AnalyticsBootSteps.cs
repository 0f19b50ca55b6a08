using ExternalModules.AdjustTracking;
using Game.Boot;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;

namespace Game.Analytics;

/// <summary>
/// The analytics steps of the boot, ready to be put into its seams: the older bootstrap (its last fetch status
/// by name), dropping its fetch listeners, activating what it fetched, attribution's start, the push manager's start, the user properties and
/// the load-time event. <see cref="Wire"/> fills only the seams still empty, so a step a test replaced stays.
/// </summary>
public static class AnalyticsBootSteps
{
    public static void Wire()
    {
        BootSeams.InitFirebase ??= async () => (await MyFirebase.getInstance().InitAsync()).LastFetchStatus.ToString();
        BootSeams.ClearFirebaseCallback ??= () => MyFirebase.getInstance().ClearCallback();
        BootSeams.ActivateFetched ??= () => OutsideServices.Current.RemoteConfig.Activate();
        BootSeams.StartAdjust ??= MyAdjust.StartAdjust;
        BootSeams.OneSignalInit ??= () => OneSignalManager.getInstance().Init();
        BootSeams.SetAllUserProperties ??= AnalyticsSetUserProperty.SetAll;
        BootSeams.SetTimeLoadGame ??= seconds => AnalyticsLogEventLibrary.SetTimeLoadGame((float)seconds);
    }
}
