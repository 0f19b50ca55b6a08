using System.Diagnostics;
using Engine;

namespace Korvo.ThreadUtilitySystem;

/// <summary>
/// Owns the main-thread work queue and pumps it once per frame in the engine's main-thread-queue
/// phase (after Update and the timed routines, before LateUpdate).
/// <para>A pump runs at most the items that were queued when it began, in queue order, and stops as soon as
/// it has used more than half of the last frame's unscaled duration, after at least one item; what is left
/// stays at the head for the next frame. Items queued during a pump (by an item or by another thread) run
/// in a later frame.</para>
/// <para>The queue's lock is held only to append and to take the head, never while an item runs: a producer
/// thread never waits for the main thread's work, and an item may wait on a thread that is itself queuing
/// main-thread work without the two locking each other out.</para>
/// </summary>
public sealed class TUHost : Component, IFrameSystem
{
    /// <summary>
    /// Budget granted per second of the last frame, in 100-ns units (TimeSpan ticks): half of the frame.
    /// Measured with <see cref="Stopwatch.Elapsed"/>, whose ticks are 100 ns on every platform, unlike the
    /// raw <see cref="Stopwatch.ElapsedTicks"/> (nanoseconds on Linux).
    /// </summary>
    public long ticksPerSecond = 5_000_000;

    private readonly Queue<Action> m_actionQueue = new();
    private IPumpClock m_stopWatchExecuteQueueAction = new StopwatchPumpClock();
    private volatile bool closed;

    public TUHost()
    {
        Owner = Runtime.Current;
    }

    /// <summary>Items waiting for a pump.</summary>
    public int Count { get { lock (m_actionQueue) return m_actionQueue.Count; } }

    internal Runtime Owner { get; }
    internal bool IsClosed => closed;

    /// <summary>The pump's clock; tests swap it for a stepped one.</summary>
    internal IPumpClock PumpClock { get => m_stopWatchExecuteQueueAction; set => m_stopWatchExecuteQueueAction = value; }

    /// <summary>Appends under the queue's lock. False when the host is already gone (the item was not taken).</summary>
    public bool AddToActionQueue(Action action)
    {
        lock (m_actionQueue)
        {
            if (closed) return false;
            m_actionQueue.Enqueue(action);
            return true;
        }
    }

    /// <summary>One pump; see the class comment for the budget.</summary>
    public void ExecuteQueueAction()
    {
        int n;
        lock (m_actionQueue) n = m_actionQueue.Count;
        if (n == 0) return;
        m_stopWatchExecuteQueueAction.Restart();
        long budget = (long)(Owner.Clock.UnscaledDeltaTime * ticksPerSecond);
        while (n-- > 0)
        {
            Action item;
            lock (m_actionQueue)
            {
                if (!m_actionQueue.TryDequeue(out item!)) break;
            }
            try { item(); }
            catch (Exception e) { Log.Exception(e, "Thread Utility work item"); }
            if (m_stopWatchExecuteQueueAction.Elapsed.Ticks > budget) break;
        }
        m_stopWatchExecuteQueueAction.Stop();
    }

    /// <summary>Waits for <paramref name="task"/> without blocking and logs its failure; goes on in the caller's context.</summary>
    public Task AwaitException(Task task) => AwaitExceptionCore(task);

    internal static async Task AwaitExceptionCore(Task task)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e, "ThreadUtility task"); }
    }

    void IFrameSystem.Tick() => ExecuteQueueAction();

    protected override void Awake() => Owner.AddSystem(FramePhase.MainThreadQueue, this);

    protected override void OnDestroy()
    {
        Owner.RemoveSystem(FramePhase.MainThreadQueue, this);
        List<Action> leftovers;
        lock (m_actionQueue)
        {
            closed = true;
            leftovers = new List<Action>(m_actionQueue);
            m_actionQueue.Clear();
        }
        ThreadUtility.OnHostDestroyed(this, leftovers);
    }
}
