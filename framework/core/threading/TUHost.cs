using System.Diagnostics;
using Engine;

namespace Korvo.ThreadUtilitySystem;

/// <summary>
/// Owns the main-thread work queue and pumps it once per frame in the engine's main-thread-queue
/// phase (after Update and the timed routines, before LateUpdate).
/// <para>A pump runs at most the items that were queued when it began, in queue order, and stops as soon as
/// it has used more than half of the last frame's unscaled duration, after at least one item. The queue's
/// lock is held for the whole pump, items included; C# locks are re-entrant, so an item may queue more work
/// (it runs in a later frame).</para>
/// </summary>
public sealed class TUHost : Component, IFrameSystem
{
    /// <summary>
    /// Budget granted per second of the last frame, in 100-ns units (TimeSpan ticks): half of the frame.
    /// Measured with <see cref="Stopwatch.Elapsed"/>, whose ticks are 100 ns on every platform, unlike the
    /// raw <see cref="Stopwatch.ElapsedTicks"/> (nanoseconds on Linux).
    /// </summary>
    public long ticksPerSecond = 5_000_000;

    private readonly LinkedList<Action> m_actionQueue = new();
    private readonly Stopwatch m_stopWatchExecuteQueueAction = new();
    private volatile bool closed;

    public TUHost()
    {
        Owner = Runtime.Current;
        Elapsed = () => m_stopWatchExecuteQueueAction.Elapsed;
    }

    /// <summary>Items waiting for a pump.</summary>
    public int Count { get { lock (m_actionQueue) return m_actionQueue.Count; } }

    internal Runtime Owner { get; }
    internal bool IsClosed => closed;

    /// <summary>The pump's clock; tests swap it for a stepped one.</summary>
    internal Func<TimeSpan> Elapsed { get; set; }

    /// <summary>Appends under the queue's lock. False when the host is already gone (the item was not taken).</summary>
    public bool AddToActionQueue(Action action)
    {
        lock (m_actionQueue)
        {
            if (closed) return false;
            m_actionQueue.AddLast(action);
            return true;
        }
    }

    /// <summary>One pump; see the class comment for the budget.</summary>
    public void ExecuteQueueAction()
    {
        lock (m_actionQueue)
        {
            int n = m_actionQueue.Count;
            if (n == 0) return;
            m_stopWatchExecuteQueueAction.Restart();
            long budget = (long)(Time.UnscaledDeltaTime * ticksPerSecond);
            while (n-- > 0 && m_actionQueue.First is { } head)
            {
                try { head.Value(); }
                catch (Exception e) { Log.Exception(e, "Thread Utility work item"); }
                // The head is removed after it ran, so the node is unlinked even if the item queued more work.
                m_actionQueue.Remove(head);
                if (Elapsed().Ticks > budget) break;
            }
            m_stopWatchExecuteQueueAction.Stop();
        }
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
