using Engine;

namespace ExternalModules.GameLog;

/// <summary>
/// The one thread that sends the game event log's events, in the order they were posted. One thread, not
/// one per event: the last-events list is then changed in posting order, and a burst of events cannot start
/// a burst of threads. The thread is started by the first item and ends after two idle seconds.
/// </summary>
internal sealed class GameLogWorker
{
    private readonly object gate = new();
    private readonly Queue<Action> queue = new();
    private bool running;
    private long posted, done;

    public static GameLogWorker Current => Runtime.Current.Service<GameLogWorker>();

    public void Post(Action work)
    {
        lock (gate)
        {
            queue.Enqueue(work);
            posted++;
            if (!running)
            {
                running = true;
                new Thread(Loop) { IsBackground = true, Name = "Game event log" }.Start();
            }
            else Monitor.Pulse(gate);
        }
    }

    /// <summary>Waits until every item posted so far has run (tests, quit); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long target = posted;
            while (done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (queue.Count == 0)
                {
                    if (!Monitor.Wait(gate, TimeSpan.FromSeconds(2)) && queue.Count == 0) { running = false; return; }
                }
                work = queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { Log.Exception(e, "Game event log worker"); }
            lock (gate) { done++; Monitor.PulseAll(gate); }
        }
    }
}
