using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Synchronization context of the main thread: continuations posted from any thread
/// are queued and run by the frame loop (main-thread queue phase), so code after an
/// await in main-thread code resumes on the main thread. Send from the main thread runs inline.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime runtime;
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();

    internal MainThreadContext(Runtime runtime) => this.runtime = runtime;

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (runtime.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        queue.Enqueue((s => { try { d(s); } catch (Exception e) { error = e; } finally { done.Set(); } }, state));
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued while pumping waits for the next frame.</summary>
    public void Pump()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { Log.Exception(e, "main-thread continuation"); }
        }
    }
}
