using Engine;
using Korvo.ThreadUtilitySystem;

namespace Korvo.StandIns;

/// <summary>
/// Delivers stand-in answers after their delay, counted on the runtime's real-time clock (exact on a
/// stepped headless clock, so the same settings give the same frames every run).
/// <para>Threading rules: <see cref="Answer"/> may be called from any thread. The due answers are found
/// once per frame in the main-thread-queue phase and each is then delivered on a pool thread, never
/// inside the call that asked, as an outside service's callback would be. "never" schedules nothing.
/// Answers due in the same frame are started in the order they were asked.</para>
/// </summary>
public sealed class StandInClock : IFrameSystem
{
    private readonly object gate = new();
    private readonly List<(double Due, long Order, Action<CallAnswer> Deliver, CallAnswer Answer)> pending = new();
    private readonly List<(double Due, long Order, Action<CallAnswer> Deliver, CallAnswer Answer)> due = new();
    private readonly Runtime runtime;
    private static readonly object CreateGate = new();
    private long order;

    private StandInClock(Runtime runtime) => this.runtime = runtime;

    /// <summary>The clock of the current runtime, made and hooked into its frame on first use.</summary>
    public static StandInClock Current
    {
        get
        {
            var runtime = Runtime.Current;
            lock (CreateGate)
            {
                if (runtime.TryGetService<StandInClock>(out var c) && c != null) return c;
                var clock = new StandInClock(runtime);
                runtime.SetService(clock);
                runtime.AddSystem(FramePhase.MainThreadQueue, clock);
                return clock;
            }
        }
    }

    /// <summary>Answers waiting for their time.</summary>
    public int Pending { get { lock (gate) return pending.Count; } }

    /// <summary>Calls <paramref name="deliver"/> with the behaviour's answer on a pool thread once its delay has passed.</summary>
    public void Answer(CallBehaviour behaviour, Action<CallAnswer> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        if (behaviour.Answer == CallAnswer.Never) return;
        double now = runtime.Clock.RealtimeSinceStartup;
        if (behaviour.Delay <= 0)
        {
            ThreadUtility.StartTask(() => deliver(behaviour.Answer));
            return;
        }
        lock (gate) pending.Add((now + behaviour.Delay, order++, deliver, behaviour.Answer));
    }

    void IFrameSystem.Tick()
    {
        // A small tolerance: a delay of 3 s reached by 180 steps of 1/60 s sums to a hair under 3.
        double limit = runtime.Clock.RealtimeSinceStartup + 1e-9;
        lock (gate)
        {
            if (pending.Count == 0) return;
            // Due answers move out, the others close up in their order: no predicate closing over the time,
            // which would be a new object every frame.
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due <= limit) due.Add(p);
                else pending[kept++] = p;
            }
            if (due.Count == 0) return;
            pending.RemoveRange(kept, pending.Count - kept);
        }
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var d in due)
        {
            var item = d;
            ThreadUtility.StartTask(() => item.Deliver(item.Answer));
        }
        due.Clear();
    }
}
