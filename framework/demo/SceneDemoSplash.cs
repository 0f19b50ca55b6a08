using System.Collections;
using System.Numerics;
using Engine;
using ExternalModules.Ads;
using ExternalModules.Ads.IronSrc;
using Korvo.Extension;
using Korvo.ThreadUtilitySystem;
using Korvo.Language;

namespace Korvo.Demo;

/// <summary>
/// The demo's first scene ("DemoSplash"): starts the analytics bootstrap with a 5 s limit on game time (tested once
/// a frame), logs its answer ("Firebase: " + status, "Firebase null", or the error's text), then starts attribution,
/// the two ad networks, push and the ad configuration, and opens "DemoHome".
/// </summary>
public sealed class SceneDemoSplash : Component
{
    public const float FirebaseTimeoutSeconds = 5f;
    public Text? m_LbState;

    public static void Build()
    {
        // The analytics services with the demo's own remote keys declared before anything fetches.
        Korvo.AnalyticsSystem.AnalyticsServicesInstaller.Install(declaredDefaults: DemoRemoteConfig.defaultConfig);
        var screen = DemoLayout.Screen("demo_splash");
        var label = ViewBuilder_Label(screen);
        screen.GameObject.AddComponent(new SceneDemoSplash { m_LbState = label });
    }

    private static Text ViewBuilder_Label(Transform screen)
    {
        // The status line shows the bootstrap's own progress texts ("Init firebase..."), fixed by the framework.
        var t = DataLabel.Mark(Korvo.ViewAnimSystem.ViewBuilder.Label(screen, "State", "", 34, new Vector2(1000, 60), new Vector2(0.5f), Vector2.Zero));
        t.Color = new Color(0.12f, 0.16f, 0.26f);
        return t;
    }

    protected override void Start() => StartCoroutine(Splash());

    private IEnumerator Splash()
    {
        SetState("Init firebase...");
        var init = Begin();
        // Null means either that no bootstrap is set or that starting it threw, which Begin has
        // already logged.
        if (init == null) DemoServices.Run("analytics bootstrap", null);
        else
        {
            // Started at game time 2.0, the wait ends on the first frame at or after 7.0. The task
            // is not cancelled then; it is merely no longer waited for.
            float deadline = Time.GameTime + FirebaseTimeoutSeconds;
            while (!init.IsCompleted && Time.GameTime < deadline) yield return null;
            // The order of the tests matters: reading Result on an unfinished task would block the
            // thread, and on a faulted one it would throw.
            string status;
            if (!init.IsCompleted) { Log.Error($"System.TimeoutException: The analytics bootstrap did not answer within {FirebaseTimeoutSeconds} s"); status = "TimeOut"; }
            else if (init.IsFaulted) { Log.Error(init.Exception!.InnerException?.ToString() ?? init.Exception.ToString()); status = "Failure"; }
            else if (init.Result == null) { SimpleLog.Log("Firebase null"); status = "null"; }
            else { SimpleLog.Log("Firebase: " + init.Result); status = init.Result; }
            SetState("Init firebase complete: " + status);
        }
        OnFirebaseComplete();
    }

    /// <summary>
    /// Catches only what is thrown while starting the task; a later failure is kept in the task and
    /// read by Splash.
    /// </summary>
    private static Task<string?>? Begin()
    {
        try { return DemoServices.InitFirebase?.Invoke(); }
        catch (Exception e) { Log.Error(e.ToString()); return null; }
    }

    public void OnFirebaseComplete()
    {
        ThreadUtility.AutoInstall();
        // Only the access counts, as the value is discarded; it comes before the two InitSDK
        // steps.
        _ = Korvo.AdsSystem.StandIns.StandInAdNetworks.Current;
        // Run logs and swallows an exception, so a failing step does not stop the later ones or
        // the change of scene.
        DemoServices.Run("ClearCallback", DemoServices.ClearFirebaseCallback);
        DemoServices.Run("ActivateFetched", DemoServices.ActivateFetched);
        DemoServices.Run("StartAdjust", DemoServices.StartAdjust);
        DemoServices.Run("IronSource InitSDK", () => IronSrcController.getInstance().InitSDK());
        DemoServices.Run("AppLovin InitSDK", () => AdLovinController.getInstance().InitSDK());
        DemoServices.Run("OneSignal Init", DemoServices.OneSignalInit);
        DemoServices.Run("LoadAdsConfig", () => MyAdsManager.getInstance().LoadAdsConfig());
        InitApp();
    }

    public void InitApp() => Runtime.Current.Scenes.LoadScene(DemoScenes.Home);

    private void SetState(string s)
    {
        if (m_LbState != null) m_LbState.Value = s;
    }
}
