/*
 * Keeps live routines in one list and steps each through its stack of nested iterators. Start
 * enters a routine and hands it to Advance, which calls MoveNext until SetWait records a wait or
 * the stack empties. The three phase methods share Resume, which picks routines by wait kind, asks
 * StillWaiting whether the wait is over, and advances those that are ready. IsDone ends a routine
 * for good, and the code that sets it on a listed routine also removes it from the list.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs iterator routines. A routine runs to its first wait at once when started,
/// then resumes in the frame phase its wait belongs to: frame, time and condition waits
/// after Update, fixed waits after FixedUpdate, end-of-frame waits after drawing.
/// A routine that throws is logged and ends; its owner goes on.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Snapshot of the running list for one Resume pass, since a routine may start or stop others
    /// while it is stepped.
    /// </summary>
    private readonly List<Coroutine> buffer = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        var co = new Coroutine(owner, routine);
        // The returned routine is already done, so another routine that yields it is released at
        // its next frame pass.
        if (!owner.IsActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because '{owner.GameObject.Name}' is inactive or {owner.GetType().Name} is disabled");
            co.IsDone = true;
            return co;
        }
        // Added before the first step, so a routine that ends at once is removed again by Finish.
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        // Walks backwards so that RemoveAt doesn't shift entries still to be visited.
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    internal void ResumeFrameWaits() => Resume(static k => k is Coroutine.WaitKind.NextFrame or Coroutine.WaitKind.GameTime or Coroutine.WaitKind.RealTime or Coroutine.WaitKind.Custom or Coroutine.WaitKind.Routine);
    internal void ResumeFixedWaits() => Resume(static k => k == Coroutine.WaitKind.FixedStep);
    internal void ResumeEndOfFrame() => Resume(static k => k == Coroutine.WaitKind.EndOfFrame);

    private void Resume(Func<Coroutine.WaitKind, bool> phase)
    {
        if (running.Count == 0) return;
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var co in buffer)
        {
            // A routine stopped earlier in this pass is still in the snapshot, so IsDone is
            // checked again here.
            if (co.IsDone || !phase(co.Kind)) continue;
            if (StillWaiting(co)) continue;
            var probe = runtime.Probe;
            probe?.Enter();
            Advance(co);
            probe?.Exit(co.Owner, "routine");
        }
    }

    private bool StillWaiting(Coroutine co)
    {
        var clock = runtime.Clock;
        switch (co.Kind)
        {
            // A 0.5 s wait yielded at game time 2.0 stores 2.5 and ends at the first frame pass
            // where GameTime is at least 2.5.
            case Coroutine.WaitKind.GameTime: return clock.GameTime < co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime: return clock.RealtimeSinceStartup < co.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                // A condition that throws ends the routine; returning true then makes Resume skip
                // it.
                try { return ((CustomYieldInstruction)co.Waiting!).KeepWaiting; }
                catch (Exception e) { Log.Exception(e, $"wait condition of a routine on '{co.Owner.GameObject.Name}'"); Finish(co); return true; }
            // The waiter can resume in the same pass only if the awaited routine finished before
            // its turn came.
            case Coroutine.WaitKind.Routine: return !((Coroutine)co.Waiting!).IsDone;
            default: return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on '{co.Owner.GameObject.Name}' ({co.Owner.GetType().Name})");
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside itself
            // A finished nested iterator hands control back to its parent in the same step,
            // without losing a frame.
            if (!moved) { co.Stack.Pop(); continue; }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <returns>true when the routine must wait; false when it continues at once (a nested iterator was pushed).</returns>
    private bool SetWait(Coroutine co, object? y)
    {
        var clock = runtime.Clock;
        // Kept because StillWaiting casts it back to the condition or routine being waited on.
        co.Waiting = y;
        switch (y)
        {
            case null: co.Kind = Coroutine.WaitKind.NextFrame; return true;
            case WaitForSeconds w: co.Kind = Coroutine.WaitKind.GameTime; co.WaitUntilTime = clock.GameTime + w.Seconds; return true;
            case WaitForSecondsRealtime r: co.Kind = Coroutine.WaitKind.RealTime; co.WaitUntilTime = clock.RealtimeSinceStartup + r.Seconds; return true;
            case WaitForEndOfFrame: co.Kind = Coroutine.WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate: co.Kind = Coroutine.WaitKind.FixedStep; return true;
            case CustomYieldInstruction c:
                co.Kind = Coroutine.WaitKind.Custom;
                return true;
            case Coroutine other: co.Kind = Coroutine.WaitKind.Routine; return true;
            // Returning false lets Advance run the nested iterator's first step immediately.
            case IEnumerator nested: co.Stack.Push(nested); return false;
            default: co.Kind = Coroutine.WaitKind.NextFrame; return true; // any other value waits one frame
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }
}
