using System.Collections.Concurrent;
using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// The thread the stand-in networks raise their events on, as a real SDK raises them on a thread of its
/// own. One background thread for the process, fed in order. <see cref="Raise"/> waits until the event has
/// been raised (at most <see cref="RaiseTimeout"/>), so a run on a stepped clock sees every event in the
/// frame it was due; a handler only queues work for the main thread, so the wait is short.
/// </summary>
public static class NetworkThread
{
    public static readonly TimeSpan RaiseTimeout = TimeSpan.FromSeconds(2);

    private static readonly BlockingCollection<(Action raise, ManualResetEventSlim done)> queue = new();
    private static readonly Lazy<Thread> thread = new(() =>
    {
        var t = new Thread(Loop) { IsBackground = true, Name = "Ad networks" };
        t.Start();
        return t;
    });

    public static int ThreadId => thread.Value.ManagedThreadId;

    public static void Raise(Action raise)
    {
        _ = thread.Value;
        using var done = new ManualResetEventSlim();
        queue.Add((raise, done));
        if (!done.Wait(RaiseTimeout)) Log.Error("Ad networks: an event handler took longer than 2 s on the network thread");
    }

    private static void Loop()
    {
        foreach (var (raise, done) in queue.GetConsumingEnumerable())
        {
            try { raise(); }
            catch (Exception e) { Log.Exception(e, "ad network event handler"); }
            finally
            {
                try { done.Set(); } catch (ObjectDisposedException) { }
            }
        }
    }
}
