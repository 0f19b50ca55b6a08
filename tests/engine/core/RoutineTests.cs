/*
 * Checks when coroutines resume on the engine's frame loop, what ends them, and where an await
 * continues. Each test builds an EngineFixture first, starts iterator routines on a component,
 * advances frames with f.Host.Step, and then compares a log, flag or counter with what should have
 * run by then. The number and length of the steps decide the expected results, so changing either
 * means working the expectation out again.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// StartCoroutine is called on a component, so routines need one to belong to. A new game
    /// object per call lets a test disable or destroy one host without touching another.
    /// </summary>
    private static Host MakeHost() => new GameObject("routines").AddComponent<Host>();

    [Fact]
    public void RunsToFirstWaitAtOnce()
    {
        using var f = new EngineFixture();
        var h = MakeHost();
        var log = new List<string>();
        IEnumerator R() { log.Add("before"); yield return null; log.Add("after"); }
        // The body runs up to its first yield inside this call, so "before" is logged with no
        // frame stepped. The yielded null then holds the rest back until the next Step.
        h.StartCoroutine(R());
        Assert.Equal(new[] { "before" }, log);
        f.Host.Step();
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Theory]
    // wait seconds, time scale, frames stepped at 0.1 s, finished?
    [InlineData(0.5f, 1f, 4, false)]
    [InlineData(0.5f, 1f, 5, true)]
    [InlineData(0.5f, 0.5f, 9, false)]
    [InlineData(0.5f, 0.5f, 10, true)]
    [InlineData(0.5f, 0f, 100, false)]
    public void GameTimeWaitFollowsTimeScale(float seconds, float scale, int frames, bool done)
    {
        using var f = new EngineFixture();
        // The wait counts scaled time: at scale 0.5 a 0.1 s frame adds 0.05 s, so 9 frames give
        // 0.45 s and 10 reach 0.5 s. At scale 0 nothing is added and even 100 frames leave it
        // waiting.
        Time.TimeScale = scale;
        var h = MakeHost();
        bool finished = false;
        IEnumerator R() { yield return new WaitForSeconds(seconds); finished = true; }
        h.StartCoroutine(R());
        f.Host.Step(frames, 0.1f);
        Assert.Equal(done, finished);
    }

    [Fact]
    public void RealTimeWaitIgnoresTimeScale()
    {
        using var f = new EngineFixture();
        Time.TimeScale = 0f;
        var h = MakeHost();
        bool finished = false;
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.3f); finished = true; }
        h.StartCoroutine(R());
        // With the scale at 0, only unscaled time can end this wait: 0.2 s has passed here, short
        // of 0.3 s, and 0.4 s after the next two frames.
        f.Host.Step(2, 0.1f);
        Assert.False(finished);
        f.Host.Step(2, 0.1f);
        Assert.True(finished);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateInTheSameFrame()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var g = new GameObject("r");
        // The object stays inactive until Journal and Tag are set, so the recorder has both before
        // it is activated.
        g.SetActive(false);
        var rec = g.AddComponent<Recorder>();
        rec.Journal = journal; rec.Tag = "r";
        g.SetActive(true);
        f.Host.Step(0.005f);
        // Drops what activation and the first frame wrote, leaving a single ordinary frame to
        // compare.
        journal.Clear();
        IEnumerator R() { yield return null; journal.Add("routine"); yield return new WaitForEndOfFrame(); journal.Add("endOfFrame"); }
        rec.StartCoroutine(R());
        f.Host.Step(0.005f);
        Assert.Equal(new[] { "r.Update", "routine", "r.LateUpdate", "endOfFrame" }, journal);
    }

    [Fact]
    public void WaitUntilAndNestedRoutines()
    {
        using var f = new EngineFixture();
        var h = MakeHost();
        bool gate = false; var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitUntil(() => gate); log.Add("inner done"); }
        // Yielding a bare IEnumerator runs it as a nested routine. Once the gate opens, one Step
        // finishes both Inner and Outer, so returning to the outer routine costs no extra frame.
        IEnumerator Outer() { yield return Inner(); log.Add("outer done"); }
        h.StartCoroutine(Outer());
        f.Host.Step(3);
        Assert.Equal(new[] { "inner" }, log);
        gate = true;
        f.Host.Step();
        Assert.Equal(new[] { "inner", "inner done", "outer done" }, log);
    }

    [Fact]
    public void WaitingOnAnotherCoroutine()
    {
        using var f = new EngineFixture();
        var h = MakeHost();
        var log = new List<string>();
        IEnumerator Slow() { yield return new WaitForSeconds(0.2f); log.Add("slow"); }
        IEnumerator Waiter(Coroutine c) { yield return c; log.Add("waiter"); }
        var slow = h.StartCoroutine(Slow());
        // The waiter yields the Coroutine handle rather than a time, so it can log only after Slow
        // has ended, which gives the order slow, waiter.
        h.StartCoroutine(Waiter(slow));
        f.Host.Step(5, 0.1f);
        Assert.Equal(new[] { "slow", "waiter" }, log);
    }

    [Fact]
    public void StoppedWhenComponentDisabledOrDestroyed()
    {
        using var f = new EngineFixture();
        var a = MakeHost(); var b = MakeHost();
        int ticksA = 0, ticksB = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        a.StartCoroutine(Count(() => ticksA++));
        b.StartCoroutine(Count(() => ticksB++));
        // Starting a routine ticks it once and two frames add two more, so both counters stand at
        // 3 here. Disabling a ends its routine for good: enabling it again later does not resume
        // it.
        f.Host.Step(2);
        a.Enabled = false;
        GameObject.Destroy(b.GameObject);
        f.Host.Step(3);
        a.Enabled = true;
        f.Host.Step(3);
        Assert.Equal(3, ticksA);
        Assert.Equal(4, ticksB); // the frame of the destroy still ran it once
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnds()
    {
        using var f = new EngineFixture();
        using var cap = Log.Capture();
        var h = MakeHost();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        var co = h.StartCoroutine(Bad());
        // The first frame resumes the routine and it throws. The exception must not escape Step:
        // it ends the routine and goes to the log.
        f.Host.Step(2);
        Assert.True(co.IsDone);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("bad routine"));
    }

    [Fact]
    public void AwaitOnMainThreadResumesOnMainThreadAfterPump()
    {
        using var f = new EngineFixture();
        var rt = f.Host.Runtime;
        int resumedOn = -1;
        var tcs = new TaskCompletionSource();
        async Task Flow() { await tcs.Task; resumedOn = Environment.CurrentManagedThreadId; }
        var prev = SynchronizationContext.Current;
        // An await captures the context current at that moment, so the runtime's context is set
        // just around the call to Flow and the previous one is put back straight after.
        SynchronizationContext.SetSynchronizationContext(rt.Context);
        var flow = Flow();
        SynchronizationContext.SetSynchronizationContext(prev);
        // A thread of its own: waiting on a pool task could run it inline on this thread.
        var worker = new Thread(() => tcs.SetResult());
        worker.Start();
        worker.Join();
        // Completing the task on the worker only queues the continuation; -1 shows it has not run
        // yet. The next Step runs it on the main thread.
        Assert.Equal(-1, resumedOn);
        f.Host.Step();
        Assert.Equal(rt.MainThreadId, resumedOn);
        Assert.True(flow.IsCompleted);
    }
}
