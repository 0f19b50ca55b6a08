using System.Globalization;
using System.Collections;
using Engine;
using Korvo.Extension;
using Korvo.ServiceProviders;

namespace Korvo.FirebaseServices;

/// <summary>
/// The game's start-up of the analytics platform and its remote values: installs the defaults the ads code
/// and the event log read, switches analytics collection on, fetches once, and offers forgiving readers.
/// <para>The defaults go in first, before anything is awaited, so "retry_ad_time" reads 1 even when the
/// dependency check never answers. Dependencies that are missing get one fix and a second check.
/// <see cref="InitAsync"/> does not activate what it fetched: the boot does that
/// once the call has ended or timed out. Continuations run on the main thread. The readers are culture-invariant;
/// a value that is there but does not convert (or does not fit 32 bits) gives the caller's fallback and a warning.</para>
/// </summary>
public sealed class MyFirebase : Component
{
    public const string ObjectName = "MyFirebase";

    public static string TEST_PREFIX => GetTestPrefix();
    public static string KEY_ADS_CONFIG => TEST_PREFIX + "ad_config_" + "android";
    public const string KEY_APP_VERSION = "android" + "_version";
    public const string LOG_LAST_EVENT = "log_last_event";
    public const string RETRY_AD_TIME = "retry_ad_time";
    public const string RETRY_AD_DELAY = "retry_ad_delay";
    public const string LOG_FACEBOOK = "log_facebook";
    public const string RELOAD_AD_ALL = "reload_ad_all";
    /// <summary>The stored preference holding the last ad configuration.</summary>
    public const string PREF_ADS_CONFIG = "ads_config";

    public static MyFirebase? instance => Singleton<MyFirebase>.Instance;

    /// <summary>True once <see cref="InitAsync"/> has fetched in this run.</summary>
    public static bool firebaseInitialized => Runtime.Current.Service<Flags>().Initialized;

    public static MyFirebase getInstance()
    {
        var live = instance;
        if (live != null) return live;
        var made = new GameObject(ObjectName).AddComponent<MyFirebase>();
        return instance ?? made;
    }

    public static string GetTestPrefix() => SimpleLog.TEST_MODE ? "test_" : "";

    /// <summary>The keys of <see cref="Defaults"/> that the ads read, in the table's order.</summary>
    public static IReadOnlyList<string> AdKeys => new[] { KEY_ADS_CONFIG, RETRY_AD_TIME, RETRY_AD_DELAY, RELOAD_AD_ALL };

    /// <summary>The defaults this start-up installs in the remote-configuration service.</summary>
    public static IReadOnlyDictionary<string, object> Defaults() => new Dictionary<string, object>
    {
        [KEY_ADS_CONFIG] = Runtime.Current.Prefs.GetString(PREF_ADS_CONFIG, ""),
        [KEY_APP_VERSION] = ServiceBuildValues.Current.AppVersionCode,
        [LOG_LAST_EVENT] = 3,
        [RETRY_AD_TIME] = 1,
        [RETRY_AD_DELAY] = 2,
        [LOG_FACEBOOK] = 0,
        [RELOAD_AD_ALL] = 0,
    };

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this) { GameObject.Destroy(GameObject); return; }
        Singleton<MyFirebase>.Claim(this, "");
    }

    protected override void OnEnable()
    {
        SimpleLog.Log("MyFirebase enabled");
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        SimpleLog.Log("MyFirebase disabled");
        Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnDestroy() => Singleton<MyFirebase>.Release(this);

    /// <summary>Starts a timed routine on the live bootstrap (made if needed).</summary>
    public static Coroutine RunTimedRoutine(IEnumerator routine) => getInstance().StartCoroutine(routine);

    public async Task<RemoteConfigInfo> InitAsync()
    {
        SimpleLog.Log("Load firebase async");
        var services = OutsideServices.Current;
        var remote = services.RemoteConfig;
        // Defaults first: readers get them even if nothing below ever answers.
        remote.SetDefaults(Defaults());

        await CheckDependencies(services.DependencyCheck);

        services.Analytics.SetAnalyticsCollectionEnabled(true);

        var expiration = SimpleLog.TEST_MODE ? TimeSpan.Zero : TimeSpan.FromMinutes(10);
        SimpleLog.Log("Firebase: Check ok, start load config " + DateTime.Now.ToString("HH:mm:ss"));
        var fetch = await remote.FetchAsync(expiration);
        if (fetch.Exception != null) throw fetch.Exception;

        SimpleLog.Log("Firebase: FetchComplete " + DateTime.Now.ToString("HH:mm:ss"));
        switch (remote.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Firebase: Remote data loaded and ready (last fetch time {0}).", remote.LastFetchTime));
                break;
            case RemoteFetchStatus.Failure when remote.LastFailureReason == RemoteFailureReason.Throttled:
                Log.Info("Firebase: Fetch throttled until " + remote.LastFetchTime);
                break;
            case RemoteFetchStatus.Failure:
                Log.Info("Firebase: Fetch failed for unknown reason");
                break;
            default:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
        var flags = Runtime.Current.Service<Flags>();
        flags.Initialized = true;
        var info = new RemoteConfigInfo(remote.LastFetchStatus, remote.LastFailureReason, remote.LastFetchTime);
        var listeners = flags.OnFetched;
        listeners?.Invoke(info);
        return info;
    }

    /// <summary>
    /// Called with the fetch's information when <see cref="InitAsync"/> has fetched (main thread). Listeners are
    /// for the boot's wait only: <see cref="ClearCallback"/> drops them once the boot has gone on, so a fetch that
    /// answers after the time-out calls nobody who already gave up on it.
    /// </summary>
    public static event Action<RemoteConfigInfo>? OnFetched
    {
        add => Runtime.Current.Service<Flags>().OnFetched += value;
        remove => Runtime.Current.Service<Flags>().OnFetched -= value;
    }

    /// <summary>Drops every <see cref="OnFetched"/> listener; the boot calls it right after its wait for <see cref="InitAsync"/> ended.</summary>
    public void ClearCallback()
    {
        var flags = Runtime.Current.Service<Flags>();
        int n = flags.OnFetched?.GetInvocationList().Length ?? 0;
        flags.OnFetched = null;
        SimpleLog.Log("Firebase: callbacks cleared (" + n + ")");
    }

    /// <summary>
    /// The dependencies: checked; when they are not there, a fix is tried and they are checked again. Only the
    /// second check's outcome is logged ("Firebase: Resolve Firebase dependencies: " or the error "Firebase: Could
    /// not resolve all Firebase dependencies: "); a first check that fails outright is that error at once.
    /// </summary>
    private static async Task CheckDependencies(IDependencyCheck dependencies)
    {
        const string Unresolved = "Firebase: Could not resolve all Firebase dependencies: ";
        var check = await dependencies.CheckDependenciesAsync();
        if (check.Exception != null) { Log.Error(Unresolved + check.Exception.Message); return; }
        if (check.Result == DependencyStatus.Available) return;
        var fix = await dependencies.FixDependenciesAsync();
        if (fix.Exception != null) { Log.Error(Unresolved + fix.Exception.Message); return; }
        var recheck = await dependencies.CheckDependenciesAsync();
        if (recheck.Exception != null) Log.Error(Unresolved + recheck.Exception.Message);
        else if (recheck.Result != DependencyStatus.Available) Log.Error(Unresolved + recheck.Result);
        else Log.Info("Firebase: Resolve Firebase dependencies: " + recheck.Result);
    }

    public static int GetRemoteConfigInt(string key, int defaultValue)
    {
        var value = OutsideServices.Current.RemoteConfig.GetValue(key);
        try { return checked((int)value.LongValue); }
        catch (Exception e) when (e is FormatException or OverflowException) { return NotUsable(key, value, defaultValue); }
    }

    public static float GetRemoteConfigFloat(string key, float defaultValue)
    {
        var value = OutsideServices.Current.RemoteConfig.GetValue(key);
        try
        {
            float f = (float)value.DoubleValue;
            return float.IsInfinity(f) ? NotUsable(key, value, defaultValue) : f;
        }
        catch (Exception e) when (e is FormatException or OverflowException) { return NotUsable(key, value, defaultValue); }
    }

    public static string GetRemoteConfigString(string key, string defaultValue) => OutsideServices.Current.RemoteConfig.GetValue(key).StringValue;

    /// <summary>
    /// A value that cannot serve: absent (the key is not delivered), or present but beyond the type or not a
    /// number, which says so rather than claiming the key is missing.
    /// </summary>
    private static readonly HashSet<string> unusableLogged = new(StringComparer.Ordinal);

    private static T NotUsable<T>(string key, RemoteValue value, T fallback)
    {
        // Once per key and value: the readers run per event, and one line says all there is to say.
        lock (unusableLogged)
            if (!unusableLogged.Add(key + "\n" + value.Text)) return fallback;
        string shown = string.Format(CultureInfo.InvariantCulture, "{0}", fallback);
        if (value.Source == RemoteValueSource.Static || value.Text.Length == 0) SimpleLog.LogWarning("RemoteConfig: key not found " + key);
        else if (double.TryParse(value.Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            SimpleLog.LogWarning($"{key}: {value.Text.Trim()} is out of range; the default {shown} stays");
        else SimpleLog.LogWarning($"{key}: \"{value.Text}\" is not a number; the default {shown} stays");
        return fallback;
    }

    private static void OnSceneLoaded(Scene scene) => SimpleLog.Log("Scene loaded: " + scene.Name + " (single)");

    private sealed class Flags
    {
        public bool Initialized;
        public Action<RemoteConfigInfo>? OnFetched;
    }
}
