using Engine;
using Korvo.ServiceProviders;
using Korvo.TokenWaitSystem;

namespace Korvo.FirebaseServices;

/// <summary>
/// Starts the analytics platform once per run and publishes the outcome through one token
/// (<see cref="GetTokenWaitInitFinished"/>), which always finishes with a status, never with an error: a
/// check that fails, faults or times out is <see cref="InitStatus.InitFailed"/>, and its listeners (the remote
/// values' fetch, the analyst's collection switch) run whatever the outcome.
/// <para>Lifecycle: NotInit → Initing → InitSuccess or InitFailed, once per run; a second Init only logs.
/// The check's time-out counts on real time (<see cref="CheckTimeoutSeconds"/>), so a check that never answers
/// still ends the token. Main thread only; the check answers on another thread and the continuation comes back
/// through the main-thread queue.</para>
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string ObjectName = "Firebase Manager";
    /// <summary>Seconds of real time after which an unanswered dependency check counts as failed.</summary>
    public const float CheckTimeoutSeconds = 10f;

    private InitStatus initStatus = InitStatus.NotInit;
    private readonly TokenWait<InitStatus> twInitFinished = new();

    /// <summary>The live manager; made (and started) on first use.</summary>
    public static FirebaseManager Instance
    {
        get
        {
            var live = Singleton<FirebaseManager>.Instance;
            if (live != null) return live;
            var go = new GameObject(ObjectName);
            var made = go.AddComponent<FirebaseManager>();
            return Singleton<FirebaseManager>.Instance ?? made;
        }
    }

    /// <summary>The platform's app once started; this build's stand-in has none, so the status says it all.</summary>
    public static object? App { get; private set; }

    public InitStatus Status => initStatus;

    public TokenWait<InitStatus> GetTokenWaitInitFinished() => twInitFinished;

    public void OnInitFinished() => twInitFinished.SetResult(initStatus);

    protected override void Awake()
    {
        Singleton<FirebaseManager>.Claim(this, "Chỉ nên có 1 FirebaseManager -> xóa");
    }

    // The start-up runs as a routine, and a routine needs a live component: so from OnEnable, right after Awake.
    protected override void OnEnable()
    {
        if (Singleton<FirebaseManager>.Instance == this && initStatus == InitStatus.NotInit) Init();
    }

    protected override void OnDestroy() => Singleton<FirebaseManager>.Release(this);

    public void Init()
    {
        if (initStatus != InitStatus.NotInit) { Log.Info("FirebaseManager đã/đang init rồi!"); return; }
        Log.Info("Init Firebase...");
        initStatus = InitStatus.Initing;
        StartCoroutine(InitRoutine());
    }

    /// <summary>Asks the check and logs its outcome when it ends (on whichever thread it ends).</summary>
    public TokenWait<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var token = OutsideServices.Current.DependencyCheck.CheckAndFixDependenciesAsync();
        token.OnFinish(t =>
        {
            if (t.Exception != null) return;
            if (t.Result == DependencyStatus.Available) Log.Info("<color=green>CheckAndFixDependenciesAsync success!</color>");
            else Log.Info($"<color=red>CheckAndFixDependenciesAsync failed: {t.Result}</color>");
        });
        return token;
    }

    private System.Collections.IEnumerator InitRoutine()
    {
        var check = CheckAndFixDependenciesAsync();
        double until = Time.RealtimeSinceStartupAsDouble + CheckTimeoutSeconds;
        while (!check.IsFinished && Time.RealtimeSinceStartupAsDouble < until) yield return null;

        if (!check.IsFinished || check.Exception != null || check.Result != DependencyStatus.Available)
        {
            if (!check.IsFinished) Log.Error($"FirebaseManager: the dependency check did not answer within {CheckTimeoutSeconds} s");
            else if (check.Exception != null) Log.Error($"FirebaseManager: the dependency check failed: {check.Exception.Message}");
            initStatus = InitStatus.InitFailed;
            OnInitFinished();
            Log.Info("<color=red>FirebaseManager init failed!</color>");
            yield break;
        }
        App = this;
        initStatus = InitStatus.InitSuccess;
        OnInitFinished();
        Log.Info("<color=green>FirebaseManager init success!</color>");
    }
}
