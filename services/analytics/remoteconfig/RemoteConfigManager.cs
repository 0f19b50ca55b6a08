using System.Collections;
using Engine;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;
using Korvo.TokenWaitSystem;

namespace Korvo.RemoteConfigSystem;

/// <summary>
/// Typed remote values with declared defaults. Every key is declared first with a default; the default's
/// runtime type (string, bool, int, long, double, float) is the key's type for good. One fetch per run
/// (<see cref="FetchConfig"/>), started once the platform's start-up has finished whatever its outcome; after a
/// successful fetch the delivered values are activated and each declared key's value is converted to its type.
/// A read returns the fetched value if there is one, else the default; an undeclared key or a wrong type is an
/// error, never a silent default.
/// <para>A fetched value that cannot be converted (wrong kind, out of range) is logged naming the key and the
/// type and that key keeps its default; the other keys are still cached and the fetch still succeeds. Every
/// conversion is culture-invariant.</para>
/// <para>Main thread only. The fetch is awaited by a timed routine on the manager; waits with a time-out count
/// real time. The run's state is kept per runtime, behind static accessors.</para>
/// </summary>
public sealed class RemoteConfigManager : Component
{
    public const string ObjectName = "Remote Config Manager";

    public bool autoFetchConfigOnStart = true;
    /// <summary>Minutes a fetched configuration is cached by the service.</summary>
    public long expiredMinutes = 10;

    public static RemoteConfigManager? Instance => Singleton<RemoteConfigManager>.Instance;

    public static IReadOnlyDictionary<string, object> defaultConfig => State.DefaultConfig;
    public static IReadOnlyDictionary<string, object> remoteConfig => State.RemoteConfig;
    public static IReadOnlyCollection<string> listKeyRemoteConfig => State.ListKeyRemoteConfig;
    public static TokenWait<FetchResult> twFetchAsync => State.TwFetchAsync;

    private static RemoteConfigState State => RemoteConfigState.Current;
    private static IRemoteConfigProvider Provider => OutsideServices.Current.RemoteConfig;

    protected override void Awake()
    {
        var live = Instance;
        if (live != null && live != this) { GameObject.Destroy(GameObject); return; }
        Singleton<RemoteConfigManager>.Claim(this, "");
    }

    protected override void Start()
    {
        if (Instance != this || !autoFetchConfigOnStart) return;
        FirebaseManager.Instance.GetTokenWaitInitFinished().OnFinish(_ => FetchConfig());
    }

    protected override void OnDestroy() => Singleton<RemoteConfigManager>.Release(this);

    public string GetStringValue(string key) => GetValue<string>(key);
    public long GetLongValue(string key) => GetValue<long>(key);
    public double GetDoubleValue(string key) => GetValue<double>(key);
    public bool GetBoolValue(string key) => GetValue<bool>(key);

    /// <summary>Declares one key with its default (which fixes its type).</summary>
    public static void AddDefaultConfig(string key, object defaultValue)
    {
        if (defaultValue == null) throw new ArgumentException("Default value cannot null");
        var s = State;
        if (s.DefaultConfig.ContainsKey(key)) throw new ArgumentException("Key already exists: " + key);
        s.DefaultConfig.Add(key, defaultValue);
        if (!s.TwFetchAsync.IsFinished || s.TwFetchAsync.Exception != null || s.TwFetchAsync.Result != FetchResult.Success) return;
        if (s.ListKeyRemoteConfig.Contains(key)) CacheOne(s, key, defaultValue.GetType());
        else Log.Error("This key does not exist in the remote config fetched: " + key);
    }

    /// <summary>Declares every pair in order; a pair that is refused is logged and the next one goes on.</summary>
    public static void AddListDefaultConfig(IReadOnlyDictionary<string, object> listDefaultConfig)
    {
        foreach (var (key, value) in listDefaultConfig)
        {
            try { AddDefaultConfig(key, value); }
            catch (Exception e) { Log.Exception(e, "AddDefaultConfig " + key); }
        }
    }

    public static void SetListDefaultConfig(IReadOnlyDictionary<string, object> listDefaultConfig)
    {
        State.DefaultConfig.Clear();
        State.RemoteConfig.Clear();
        AddListDefaultConfig(listDefaultConfig);
    }

    public static void RemoteDefaultConfig(string key)
    {
        State.DefaultConfig.Remove(key);
        State.RemoteConfig.Remove(key);
    }

    /// <summary>The typed value of a declared key: fetched if there is one, else the default.</summary>
    public static T GetValue<T>(string key)
    {
        var s = State;
        if (!s.DefaultConfig.TryGetValue(key, out var def))
            throw new KeyNotFoundException("The default value has not been declared for this key: " + key);
        // Value types must match exactly (an int default is not a long); reference types by assignment.
        bool matches = typeof(T).IsValueType ? def.GetType() == typeof(T) : def is T;
        if (!matches)
            throw new InvalidCastException(string.Format("Incorrect value type of key: {0}  -  The type declared in default is: {1}", key, def.GetType().Name));
        return s.RemoteConfig.TryGetValue(key, out var v) ? (T)v : (T)def;
    }

    /// <summary>Converts one fetched value to a declared type; an error when the type is not supported or the value does not convert.</summary>
    public static object CastConfigValue(Type type, RemoteValue configValue)
    {
        if (type != typeof(string) && type != typeof(bool) && type != typeof(long) && type != typeof(int) && type != typeof(double) && type != typeof(float))
            throw new NotSupportedException("Remote config not support type: " + type.Name);
        try
        {
            if (type == typeof(string)) return configValue.StringValue;
            if (type == typeof(bool)) return configValue.BooleanValue;
            if (type == typeof(long)) return configValue.LongValue;
            // Out of range is a conversion error: truncating 2^32 + 5 to 5 would pass a wrong number on silently.
            if (type == typeof(int)) return checked((int)configValue.LongValue);
            if (type == typeof(double)) return configValue.DoubleValue;
            double d = configValue.DoubleValue;
            float f = (float)d;
            if (float.IsInfinity(f)) throw new OverflowException("out of the range of a float");
            return f;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException("Cannot cast remote config value to type: " + type.Name, e);
        }
    }

    /// <summary>Rebuilds the fetched values from the activated configuration.</summary>
    public static void CacheRemoteConfigFetched()
    {
        var s = State;
        s.RemoteConfig.Clear();
        foreach (var k in Provider.ActivatedKeys) s.ListKeyRemoteConfig.Add(k);
        if (s.ListKeyRemoteConfig.Count == 0) { Log.Info("<color=red>FirebaseRemoteConfig list key empty!</color>"); return; }
        foreach (var key in s.ListKeyRemoteConfig)
            if (s.DefaultConfig.TryGetValue(key, out var def)) CacheOne(s, key, def.GetType());
    }

    /// <summary>Starts the run's one fetch if it has not started; returns its token.</summary>
    public static TokenWait<FetchResult> FetchConfig()
    {
        var tw = State.TwFetchAsync;
        if (tw.IsFinished)
        {
            Log.Info("Fetched remote config before, the result is: " + (tw.Exception != null ? tw.Exception.GetType().Name : tw.Result.ToString()));
            return tw;
        }
        if (tw.IsWaiting) { Log.Info("RemoteConfig fetching, not need call again..."); return tw; }
        var manager = Instance;
        if (manager == null || !manager.IsActiveAndEnabled)
        {
            Log.Error("RemoteConfigManager Instance not exist: the fetch cannot start");
            return tw;
        }
        Log.Info("Start fetch RemoteConfig...");
        tw.StartWait();
        manager.StartCoroutine(manager.FetchRoutine(tw));
        return tw;
    }

    public static TokenWait<FetchResult> WaitFetchConfigFinished() => State.TwFetchAsync;

    /// <summary>A new token: the fetch's outcome, or <see cref="FetchResult.TimeOut"/> after <paramref name="timeOut"/> seconds of real time, whichever comes first.</summary>
    public static TokenWait<FetchResult> WaitFetchConfigFinished(float timeOut)
    {
        var w = new TokenWait<FetchResult>();
        var fetch = State.TwFetchAsync;
        fetch.OnFinish(f =>
        {
            if (w.IsFinished) return;
            if (f.Exception != null) w.SetException(f.Exception);
            else w.SetResult(f.Result);
        });
        if (w.IsFinished) return w;
        var manager = Instance;
        if (manager == null || !manager.IsActiveAndEnabled)
        {
            // Nothing could ever end the wait: end it now rather than leave the caller waiting for ever.
            Log.Error("RemoteConfigManager Instance not exist: the wait ends with TimeOut at once");
            w.SetResult(FetchResult.TimeOut);
            return w;
        }
        manager.StartCoroutine(TimeOutAfter(w, timeOut));
        return w;
    }

    private static IEnumerator TimeOutAfter(TokenWait<FetchResult> w, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!w.IsFinished) w.SetResult(FetchResult.TimeOut);
    }

    private IEnumerator FetchRoutine(TokenWait<FetchResult> tw)
    {
        var provider = Provider;
        var task = provider.FetchAsync(TimeSpan.FromMinutes(expiredMinutes));
        yield return task;
        if (task.Exception != null)
        {
            Log.Exception(task.Exception, "FirebaseRemoteConfig fetch");
            tw.SetResult(FetchResult.Failed);
            yield break;
        }
        if (provider.LastFetchStatus == RemoteFetchStatus.Pending)
        {
            Log.Info("FirebaseRemoteConfig fetch pending by unknow another -> wait end pending");
            while (provider.LastFetchStatus == RemoteFetchStatus.Pending) yield return new WaitForSecondsRealtime(0.3f);
            Log.Info("FirebaseRemoteConfig end pending -> check fetch result");
        }
        if (provider.LastFetchStatus == RemoteFetchStatus.Success)
        {
            Log.Info("<color=green>FirebaseRemoteConfig fetch success!</color>");
            provider.Activate();
            CacheRemoteConfigFetched();
            tw.SetResult(FetchResult.Success);
        }
        else
        {
            Log.Error("FirebaseRemoteConfig fetch failed: " + provider.LastFailureReason);
            tw.SetResult(FetchResult.Failed);
        }
    }

    private static void CacheOne(RemoteConfigState s, string key, Type type)
    {
        try { s.RemoteConfig[key] = CastConfigValue(type, Provider.GetValue(key)); }
        catch (Exception e) when (e is FormatException or NotSupportedException)
        {
            Log.Error($"Remote config key '{key}': {e.Message} ('{Provider.GetValue(key).Text}'); the default stays");
        }
    }
}
