using Engine;
using Korvo.TokenWaitSystem;

namespace Korvo.ThreadUtilitySystem;

/// <summary>
/// The bridge from other threads to the main thread: which thread is the main one, a queue of work
/// that the main thread runs once per frame (see <see cref="TUHost"/>), and background tasks whose
/// failures are logged.
/// <para>The main thread is the engine runtime's. The pump is installed by <see cref="AutoInstall"/> at
/// start-up; if work arrives first, the pump installs itself: at once on the main thread, or, from
/// another thread, through the engine's own main-thread context at the start of the next queue phase.
/// Work queued before the pump exists is kept in arrival order and handed to it, so a token finished on a
/// worker thread in the first frame still gets its callbacks.</para>
/// <para>Lock order: the install lock is never held while a queue's lock is wanted by another thread;
/// the only nesting is on the main thread (install lock, then the new host's queue lock).</para>
/// </summary>
public static class ThreadUtility
{
    private static readonly object installGate = new();
    private static readonly List<Action> pending = new();
    private static Runtime? pendingRuntime;
    private static bool installRequested;
    private static volatile TUHost? hostInstance;

    /// <summary>The live pump of the current runtime, or null before it is installed.</summary>
    public static TUHost? Host => LiveHost();

    /// <summary>Creates the "Thread Utility" object with its pump, kept across scene loads. Main thread only; idempotent.</summary>
    public static TUHost AutoInstall()
    {
        if (!IsMainThread()) throw new InvalidOperationException("ThreadUtility.AutoInstall must run on the main thread");
        var existing = LiveHost();
        if (existing != null) return existing;
        Log.Info("Auto Install Thread Utility");
        var runtime = Runtime.Current;
        var go = new GameObject("Thread Utility");
        var host = go.AddComponent<TUHost>();
        GameObject.DontDestroyOnLoad(go);
        lock (installGate)
        {
            if (pendingRuntime == runtime)
                foreach (var item in pending) host.AddToActionQueue(item);
            pending.Clear();
            pendingRuntime = null;
            installRequested = false;
            hostInstance = host;
        }
        return host;
    }

    /// <summary>Whether the calling thread is the engine's main thread. False when there is no engine runtime.</summary>
    public static bool IsMainThread() => Runtime.HasCurrent && Runtime.Current.IsMainThread;

    /// <summary>Queues <paramref name="action"/> for the main thread's next pump; never runs it synchronously, even on the main thread.</summary>
    public static void ExecuteInMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = LiveHost();
        if (host == null && IsMainThread()) host = AutoInstall();
        if (host != null && host.AddToActionQueue(action)) return;
        QueueBeforeInstall(action);
    }

    /// <summary>Runs <paramref name="func"/> at the next pump and finishes the returned token with its value or its error.</summary>
    public static TokenWait<T> ExecuteInMainThread<T>(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        var token = new TokenWait<T>();
        ExecuteInMainThread(() =>
        {
            T value;
            try { value = func(); }
            catch (Exception e)
            {
                Log.Exception(e, "ExecuteInMainThread");
                token.SetException(e);
                return;
            }
            token.SetResult(value);
        });
        return token;
    }

    /// <summary>Runs <paramref name="action"/> on the worker pool; a failure is logged.</summary>
    public static Task StartTask(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var task = new Task(action);
        _ = TUHost.AwaitExceptionCore(task);
        task.Start(TaskScheduler.Default);
        return task;
    }

    /// <summary>Called by a host that is going away: what it had not run yet waits for the next host.</summary>
    internal static void OnHostDestroyed(TUHost host, List<Action> leftovers)
    {
        lock (installGate)
        {
            if (hostInstance == host) hostInstance = null;
        }
        foreach (var item in leftovers) QueueBeforeInstall(item);
    }

    private static TUHost? LiveHost()
    {
        var h = hostInstance;
        if (h == null || h.IsClosed || !Runtime.HasCurrent || h.Owner != Runtime.Current) return null;
        return h;
    }

    private static void QueueBeforeInstall(Action action)
    {
        TUHost? host;
        lock (installGate)
        {
            host = LiveHost();
            if (host == null)
            {
                if (!Runtime.HasCurrent)
                {
                    Log.Error("ThreadUtility: no engine runtime, a main-thread work item was dropped");
                    return;
                }
                var runtime = Runtime.Current;
                if (pendingRuntime != runtime)
                {
                    // Work left for a runtime that is gone can never run on its main thread.
                    pending.Clear();
                    pendingRuntime = runtime;
                    installRequested = false;
                }
                pending.Add(action);
                if (!installRequested)
                {
                    installRequested = true;
                    runtime.Context.Post(static _ => InstallRequested(), null);
                }
                return;
            }
        }
        // A host appeared meanwhile; queue outside the install lock (see the lock order above).
        if (!host.AddToActionQueue(action)) QueueBeforeInstall(action);
    }

    private static void InstallRequested()
    {
        lock (installGate) installRequested = false;
        if (LiveHost() == null) AutoInstall();
    }
}
