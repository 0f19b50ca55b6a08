using Engine;
using ExternalModules.Ads;
using ExternalModules.Ads.IronSrc;
using Korvo.AdsSystem;
using Game.Battle;
using Korvo.RemoteConfigSystem;

namespace Game.Boot;

/// <summary>
/// The boot's calls into services that other parts of the game put in place. Each is one named step: the boot
/// runs it guarded (a step that throws is logged by name and the next one runs). A step whose service is not
/// in this build yet logs once that it was skipped and the boot goes on; when the service lands, its step
/// here becomes the real call. Every seam can be replaced (tests make a step throw, or hang). The analytics steps
/// are filled by <see cref="Game.Analytics.AnalyticsBootSteps.Wire"/> when the loading scene is built (only those
/// still empty, so a test's replacement stays).
/// </summary>
public static class BootSeams
{
    /// <summary>Creates the kept-alive analytics objects in their order (see <see cref="Game.Analytics.AnalyticsInstaller"/>).</summary>
    public static Action InstallAnalytics = () => Game.Analytics.AnalyticsInstaller.Install();

    /// <summary>The analytics-service bootstrap: the name of the remote values' last fetch status, or null for "no information".</summary>
    public static Func<Task<string?>>? InitFirebase;
    /// <summary>Drops the bootstrap's fetch listeners once its wait has ended.</summary>
    public static Action? ClearFirebaseCallback;
    public static Action? ActivateFetched;
    public static Action? StartAdjust;
    public static Action IronSourceInitSdk = () => IronSrcController.getInstance().InitSDK();
    public static Action AppLovinInitSdk = () => AdLovinController.getInstance().InitSDK();
    public static Action? OneSignalInit;
    public static Action LoadAdsConfig = () => MyAdsManager.getInstance().LoadAdsConfig();
    /// <summary>The ads facade and the game's ad policy over the started networks.</summary>
    public static Action SetUpAds = () => Game.Ads.GameAds.LoadTav();
    /// <summary>Refreshes the analytics user properties.</summary>
    public static Action? SetAllUserProperties;
    /// <summary>Reports the load time in seconds (a fraction).</summary>
    public static Action<double>? SetTimeLoadGame;
    /// <summary>Whether the battle of the game scene is being played; null: no battle to ask (any active game scene counts).</summary>
    public static Func<bool>? BattlePlaying = NormalBattlePlaying;

    private static NormalModeManager? manager;

    /// <summary>The game scene's normal battle is in its Playing state (found once per battle, then kept); true when the scene has none.</summary>
    private static bool NormalBattlePlaying()
    {
        if (manager == null || manager.IsDestroyed)
        {
            manager = null;
            foreach (var root in Runtime.Current.Scenes.Active.RootObjects)
                if ((manager = root.GetComponentInChildren<NormalModeManager>()) != null) break;
        }
        // A game scene without a normal battle (a test's stand-in scene) has no battle to wait for.
        if (manager == null) return true;
        return manager.IsActiveAndEnabled && manager.battleStatus == BattleStatus.Playing;
    }

    /// <summary>Puts every seam back to what this build wires (tests replace steps).</summary>
    internal static void ResetForTests()
    {
        InstallAnalytics = defaults.InstallAnalytics;
        InitFirebase = null; ClearFirebaseCallback = null; ActivateFetched = null; StartAdjust = null; OneSignalInit = null;
        SetAllUserProperties = null; SetTimeLoadGame = null;
        IronSourceInitSdk = defaults.IronSource; AppLovinInitSdk = defaults.AppLovin; LoadAdsConfig = defaults.AdsConfig; SetUpAds = defaults.Ads;
        BattlePlaying = defaults.Battle;
    }

    private static readonly (Action InstallAnalytics, Action IronSource, Action AppLovin, Action AdsConfig, Action Ads, Func<bool>? Battle) defaults =
        (InstallAnalytics, IronSourceInitSdk, AppLovinInitSdk, LoadAdsConfig, SetUpAds, BattlePlaying);

    /// <summary>Runs a step; a missing one logs that it was skipped. False when it threw (logged with its name).</summary>
    public static bool Run(string step, Action? action) => Korvo.App.StartupSteps.Run(step, action);
}
