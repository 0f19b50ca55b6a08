using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// Time-outs of server exchanges, counted on the engine's real-time clock rather than on a wall-clock
/// timer: in the window real time is the machine's, and a headless run on a stepped clock reaches a
/// time-out after the same frames every time. Checked once per frame in the main-thread-queue phase; an
/// alarm that is cancelled (the exchange finished first) is dropped at once, so nothing piles up.
/// One instance per runtime (<see cref="Runtime.Service{T}"/>); main thread only.
/// </summary>
internal sealed class RealtimeAlarms : IFrameSystem
{
    private readonly List<(double at, TaskCompletionSource done)> alarms = new();
    private Runtime? owner;

    /// <summary>The alarms of the current runtime, joined to its frame on first use.</summary>
    public static RealtimeAlarms Current
    {
        get
        {
            var runtime = Runtime.Current;
            var alarms = runtime.Service<RealtimeAlarms>();
            if (alarms.owner != runtime)
            {
                alarms.owner = runtime;
                runtime.AddSystem(FramePhase.MainThreadQueue, alarms);
            }
            return alarms;
        }
    }

    public int Count => alarms.Count;

    /// <summary>A task that completes once this many milliseconds of real time have passed.</summary>
    public TaskCompletionSource After(int milliseconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        alarms.Add((owner!.Clock.RealtimeSinceStartup + milliseconds / 1000.0, done));
        return done;
    }

    public void Cancel(TaskCompletionSource alarm)
    {
        for (int i = 0; i < alarms.Count; i++)
            if (alarms[i].done == alarm) { alarms.RemoveAt(i); return; }
    }

    void IFrameSystem.Tick()
    {
        if (alarms.Count == 0) return;
        double now = owner!.Clock.RealtimeSinceStartup;
        for (int i = alarms.Count - 1; i >= 0; i--)
        {
            if (alarms[i].at > now) continue;
            var done = alarms[i].done;
            alarms.RemoveAt(i);
            done.TrySetResult();
        }
    }
}
