using System.Collections;
using System.Diagnostics;
using Engine;
using Game.Boot;
using Game.Records;
using GameConstants;
using Korvo.Extension;
using Korvo.Language;
using Korvo.RemoteConfigSystem;
using Korvo.SaveUltraSystem;
using Korvo.SceneTransitionerSystem;
using Korvo.Sync;
using Korvo.TokenWaitSystem;
using Korvo.ViewAnimSystem;

namespace Code;

/// <summary>
/// The loading scene's one component: brings the services up in a fixed order and opens the game scene.
/// The loading routine, one step after the other:
/// <list type="number">
/// <item>start the guest's login (forced), and beside it the language database's asynchronous install;</item>
/// <item>let 15 frames end, so the loading screen is drawn before the heavy work;</item>
/// <item>open the curtain;</item>
/// <item>wait for the login; log "Login status: True" or "False" (with the error when it ended with one); a
///   logged-in player's sync driver starts when a server was given;</item>
/// <item>wait for the remote values, 3 s of real time at most;</item>
/// <item>while the sync driver restores the store from the server, wait for it, 10 s at most;</item>
/// <item>the records' start (which counts the opening once) and the analytics user properties;</item>
/// <item>LoadTav: the analytics bootstrap with its 5 s limit, then the service starts in order;</item>
/// <item>load the game scene behind the curtain; its load-done reports the load time.</item>
/// </list>
/// Every step is guarded: one that throws is logged by name and the next one runs, so the routine always
/// reaches the scene load and the game always opens. The stopwatch starts before the routine. The steps are the
/// framework's (<see cref="Korvo.App.StartupSteps"/>); the routine is the shooter's own rather than the framework's
/// <see cref="Korvo.App.StartupSequence"/> for its loading screen, its curtain, its stage lines and its order (the
/// records start after the remote values' wait and a restore, the game signals playable itself).
/// </summary>
public sealed class LoadingScene : Component
{
    public const string LoginUser = Korvo.App.StartupSteps.GuestUser;
    public const int FramesBeforeCurtain = 15;
    public const float RemoteConfigWaitSeconds = 3f;

    public SceneTransitioner? sceneTransitioner;
    public ViewAnim? sceneTransitonerViewAnim;
    public readonly Stopwatch stopWatch = new();
    /// <summary>The scene opened at the end ("GameScene").</summary>
    public string nextScene = BootScene.GameSceneName;
    /// <summary>
    /// The curtain's minimum once the game scene loads. The curtain has been up since the 15th frame and the
    /// loading screen since the first, so the transitioner's usual 2 s (meant to keep a quick change from
    /// flashing) would only delay the first level; a quarter of a second keeps the bar's fill visible.
    /// </summary>
    public float curtainMinDuration = 0.25f;
    /// <summary>Shows the boot's progress on the loading screen (optional).</summary>
    public ProgressBar? progress;

    private readonly WaitForEndOfFrame endOfFrame = new();
    private int stepsDone;
    private const int Steps = 7;

    public bool Finished { get; private set; }

    protected override void Start()
    {
        stopWatch.Start();
        // Until the game scene replaces this one: the boot's frame counts (15 before the curtain, the load's own)
        // need not each wait for the window's frame pace.
        Application.State.RunUnpaced = true;
        BootStages.Mark("loading scene start");
        StartCoroutine(TimerLoad());
    }

    private IEnumerator TimerLoad()
    {
        var twLogin = Login();
        StartLanguage();   // already running when the scene was built; this only makes sure
        for (int i = 0; i < FramesBeforeCurtain; i++) yield return endOfFrame;
        BootSeams.Run("open the curtain", () => sceneTransitonerViewAnim?.Open());
        Step();

        yield return twLogin;
        bool loggedIn = twLogin.Exception == null && twLogin.Result;
        SimpleLog.Log("Login status: " + (loggedIn ? "True" : "False"));
        if (twLogin.Exception != null) Log.Error("Login failed: " + twLogin.Exception.Message);
        BootStages.Mark("login");
        if (loggedIn) BootSeams.Run("sync driver", () => SyncDriver.StartAfterLogin());
        Step();

        TokenWait<FetchResult>? twConfig = null;
        BootSeams.Run("remote config wait", () => twConfig = RemoteConfigManager.WaitFetchConfigFinished(RemoteConfigWaitSeconds));
        if (twConfig != null) yield return twConfig;
        if (twConfig is { Exception: null }) Log.Info("Remote config: " + twConfig.Result);
        BootStages.Mark("remote config");
        Step();

        yield return WaitForRestore();
        BootSeams.Run("records start", Records.Start);
        BootSeams.Run("user properties", BootSeams.SetAllUserProperties);
        Step();

        var twLoadTav = new TokenWait<bool>();
        StartCoroutine(LoadTav(twLoadTav));
        yield return twLoadTav;
        BootStages.Mark("LoadTav");
        Step();

        string scene = BootScene.ResolveNextScene(nextScene);
        var transitioner = sceneTransitioner;
        if (transitioner == null) { Log.Error("Boot: no scene transitioner; opening the game scene at once"); Runtime.Current.Scenes.LoadScene(scene); }
        else
        {
            transitioner.LoadSceneAsync(scene);
            transitioner.SetMinDuration(curtainMinDuration);
            BootSeams.Run("curtain hint", () => transitioner.SetHint("all"));
            transitioner.Event.OnLoadDone.AddListener(OnLoadSceneDone);
            transitioner.Event.OnTransitionEnd.AddListener(_ => BootStages.Mark("curtain closed"));
        }
        BootStages.Mark("scene asked");
        Step();
        Finished = true;
    }

    protected override void OnDestroy() => Application.State.RunUnpaced = false;

    /// <summary>Seconds of real time the records wait for a restore from the server that is under way.</summary>
    public const float RestoreWaitSeconds = 10f;

    /// <summary>
    /// A restore replaces what the store holds: records started on the empty store beneath it (the opening counted,
    /// the day begun) would be overwritten, or would overwrite the restored progress. So while the sync driver is
    /// restoring, the records wait, at most <see cref="RestoreWaitSeconds"/> (the game must open without a server);
    /// past that they start on what the store holds and the driver goes on trying.
    /// </summary>
    private static IEnumerator WaitForRestore()
    {
        var driver = SyncDriver.Current;
        if (driver == null || !driver.IsRestoring) yield break;
        Log.Info("Boot: a restore from the server is under way; the records wait for it");
        double start = Time.RealtimeSinceStartupAsDouble;
        while (!driver.IsDestroyed && driver.IsRestoring && Time.RealtimeSinceStartupAsDouble - start < RestoreWaitSeconds) yield return null;
        double waited = Time.RealtimeSinceStartupAsDouble - start;
        if (!driver.IsDestroyed && driver.IsRestoring)
            Log.Warning(FormattableString.Invariant($"Boot: the restore did not end within {RestoreWaitSeconds:0} s; the records start on what the store holds"));
        else Log.Info(FormattableString.Invariant($"Boot: the restore ended after {waited:0.0} s; the records start"));
    }

    public TokenWait<bool> Login() => Korvo.App.StartupSteps.Login(LoginUser);

    /// <summary>
    /// The analytics bootstrap (at most <see cref="Constants.FIREBASE_LOAD_TIMEOUT"/> seconds of the engine's real
    /// clock, tested once a frame), then every service start in order, each guarded. The token always finishes.
    /// </summary>
    public IEnumerator LoadTav(TokenWait<bool> twLoadTav)
    {
        Task<string?>? init = null;
        if (!BootSeams.Run("analytics bootstrap", BootSeams.InitFirebase == null ? null : () => init = BootSeams.InitFirebase())) init = null;
        if (init != null)
        {
            double deadline = Time.RealtimeSinceStartupAsDouble + Constants.FIREBASE_LOAD_TIMEOUT;
            while (!init.IsCompleted && Time.RealtimeSinceStartupAsDouble < deadline) yield return null;
            BootStages.Mark("analytics bootstrap");
            if (!init.IsCompleted) SimpleLog.Log($"Firebase: TimeoutException: no answer within {Constants.FIREBASE_LOAD_TIMEOUT} s");
            else if (init.IsFaulted) SimpleLog.Log("Firebase: " + (init.Exception?.InnerException?.Message ?? init.Exception?.Message));
            else if (init.IsCanceled) SimpleLog.Log("Firebase: the bootstrap was cancelled");
            else if (init.Result == null) SimpleLog.Log("Firebase null");
            else SimpleLog.Log("Firebase: " + init.Result);
        }
        BootSeams.Run("ClearCallback", BootSeams.ClearFirebaseCallback);
        BootSeams.Run("ActivateFetched", BootSeams.ActivateFetched);
        BootSeams.Run("StartAdjust", BootSeams.StartAdjust);
        BootSeams.Run("IronSource InitSDK", BootSeams.IronSourceInitSdk);
        BootSeams.Run("AppLovin InitSDK", BootSeams.AppLovinInitSdk);
        BootSeams.Run("OneSignal Init", BootSeams.OneSignalInit);
        BootSeams.Run("LoadAdsConfig", BootSeams.LoadAdsConfig);
        BootSeams.Run("ads facade", BootSeams.SetUpAds);
        twLoadTav.SetResult(true);
    }

    public void OnLoadSceneDone(string sceneName)
    {
        stopWatch.Stop();
        // A fraction of seconds: "load_time" is a float, so whole seconds would throw the milliseconds away.
        double seconds = stopWatch.ElapsedMilliseconds / 1000.0;
        Log.Info($"Boot: '{sceneName}' loaded in {seconds:0.000} s");
        BootStages.Mark("scene active");
        BootSeams.Run("SetTimeLoadGame", BootSeams.SetTimeLoadGame == null ? null : () => BootSeams.SetTimeLoadGame(seconds));
    }

    /// <summary>Starts the language database's asynchronous install in the stored language ("my_localize", checked), unless a flag chose one.</summary>
    public static void StartLanguage()
    {
        Korvo.App.StartupSteps.StartLanguage(GamePlayerPrefs.GetLocalize, "the stored preference \"my_localize\"");
    }

    private void Step()
    {
        stepsDone++;
        if (progress != null) progress.Value = stepsDone / (float)Steps;
    }
}
