/*
 * Tests the queue that carries work from other threads to the main thread, together with the
 * helpers for background tasks. ExecuteInMainThread only queues an item; a host object in the
 * persistent scene runs the queue during host.Step, between Update and LateUpdate. Tests therefore
 * queue work, often through OnWorker, then step and look at what ran. The pump limits itself by
 * time, so tests that depend on how many items fit in one frame swap in SteppedClock before
 * stepping. Where real threads or tasks set the pace, StepUntil keeps stepping until a condition
 * holds.
 */
using Engine;
using Korvo.ThreadUtilitySystem;
using Xunit;

namespace Framework.Tests.Core;

public sealed class ThreadUtilityTests : CoreFixture
{
    /// <summary>A pump clock that moves only when a work item says it took time.</summary>
    private sealed class SteppedClock : IPumpClock
    {
        public TimeSpan Elapsed { get; private set; }
        /// <summary>
        /// Back to zero, so that time spent in one pump does not count against the next.
        /// </summary>
        public void Restart() => Elapsed = TimeSpan.Zero;
        public void Stop() { }
        public void Spend(double ms) => Elapsed += TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>
    /// Has to be called before the step whose pump it should govern. The clock is returned so that
    /// work items can charge their cost to it.
    /// </summary>
    private SteppedClock InstallWithSteppedClock()
    {
        var clock = new SteppedClock();
        ThreadUtility.AutoInstall().PumpClock = clock;
        return clock;
    }

    [Fact]
    public void AutoInstall_makes_one_persistent_host_and_logs_once()
    {
        var a = ThreadUtility.AutoInstall();
        var b = ThreadUtility.AutoInstall();
        Assert.Same(a, b);
        Assert.Equal("Thread Utility", a.Name);
        Assert.Same(host.Runtime.Scenes.Persistent, a.GameObject.Scene);
        Assert.Equal(1, log.Count("Auto Install Thread Utility"));
        Assert.True(ThreadUtility.IsMainThread());
        // Starts as true, so the check below passes only if the worker really ran and wrote false.
        bool onWorker = true;
        OnWorker(() => onWorker = ThreadUtility.IsMainThread());
        Assert.False(onWorker);
    }

    /// <summary>
    /// The budget is half the frame and is checked between items. With 16 ms it is 8 ms: items of 5
    /// ms run at 0 and at 5, then 10 stops the pump, giving two per frame. An item of 20 ms still
    /// runs, so each frame makes progress. With 50 ms the budget is 25, and six items of 3 ms use
    /// 18.
    /// </summary>
    [Theory]
    // item cost (ms), items, frame (s), items run in each of the following frames
    [InlineData(1.0, 3, 0.016f, new[] { 3 })]
    [InlineData(5.0, 10, 0.016f, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(20.0, 3, 0.016f, new[] { 1, 1, 1 })]
    [InlineData(3.0, 6, 0.05f, new[] { 6 })]
    public void The_pump_stops_once_it_has_used_half_of_the_last_frame(double costMs, int items, float frame, int[] perFrame)
    {
        var clock = InstallWithSteppedClock();
        var ran = new List<int>();
        OnWorker(() =>
        {
            // The copy k is needed because a for loop has one variable shared by all its closures,
            // and without it the items would record its final value.
            for (int i = 0; i < items; i++) { int k = i; ThreadUtility.ExecuteInMainThread(() => { clock.Spend(costMs); ran.Add(k); }); }
        });
        foreach (int expected in perFrame)
        {
            int before = ran.Count;
            host.Step(frame);
            Assert.Equal(expected, ran.Count - before);
        }
        Assert.Equal(Enumerable.Range(0, items), ran);
    }

    /// <summary>
    /// Reads the flag in both phases of a frame, overwriting the readings of the frame before.
    /// </summary>
    private sealed class PhaseProbe : Component
    {
        public Func<bool> Flag = () => false;
        public bool InUpdate, InLateUpdate;
        protected override void Update() => InUpdate = Flag();
        protected override void LateUpdate() => InLateUpdate = Flag();
    }

    [Fact]
    public void Queued_work_runs_after_Update_and_before_LateUpdate()
    {
        ThreadUtility.AutoInstall();
        bool done = false;
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        probe.Flag = () => done;
        host.Step();
        // OnWorker waits for its thread, so the item is surely queued before the next step begins.
        OnWorker(() => ThreadUtility.ExecuteInMainThread(() => done = true));
        host.Step();
        // The flag was still false in Update and already true in LateUpdate of the same frame, so
        // the item ran in between.
        Assert.False(probe.InUpdate);
        Assert.True(probe.InLateUpdate);
    }

    [Fact]
    public void A_failing_item_is_logged_removed_and_the_next_runs_in_the_same_pump()
    {
        // Logging the failure with its stack may take longer than the real clock's budget on a loaded machine.
        InstallWithSteppedClock();
        var ran = new List<string>();
        ThreadUtility.ExecuteInMainThread(() => ran.Add("a"));
        ThreadUtility.ExecuteInMainThread(() => throw new InvalidOperationException("bad item"));
        ThreadUtility.ExecuteInMainThread(() => ran.Add("c"));
        host.Step();
        Assert.Equal(new[] { "a", "c" }, ran);
        Assert.Contains(log.At(LogLevel.Exception), e => e.Text.Contains("bad item"));
        // An empty queue shows that the failing item was taken off and will not be tried again on
        // the next frame.
        Assert.Equal(0, ThreadUtility.Host!.Count);
    }

    /// <summary>
    /// Being on the main thread already is no shortcut. An item queued while the pump runs is left
    /// for the next step, so work that queues itself again cannot hold up a frame.
    /// </summary>
    [Fact]
    public void Queuing_on_the_main_thread_never_runs_inline_and_work_queued_by_work_waits_a_frame()
    {
        var ran = new List<string>();
        ThreadUtility.ExecuteInMainThread(() =>
        {
            ran.Add("outer");
            ThreadUtility.ExecuteInMainThread(() => ran.Add("inner"));
        });
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { "outer" }, ran);
        host.Step();
        Assert.Equal(new[] { "outer", "inner" }, ran);
    }

    /// <summary>
    /// The token waits until the pump has run the function. Reading the Result of a failed one
    /// throws the very exception the function threw, which is also logged.
    /// </summary>
    [Fact]
    public void ExecuteInMainThread_of_a_function_finishes_its_token_with_the_value_or_the_error()
    {
        // Both items must run in this one pump, whatever the machine's load does to the real clock.
        InstallWithSteppedClock();
        var seven = ThreadUtility.ExecuteInMainThread(() => 7);
        var e = new ArithmeticException("E");
        var failing = ThreadUtility.ExecuteInMainThread<int>(() => throw e);
        Assert.True(seven.IsWaiting);
        host.Step();
        Assert.Equal(7, seven.Result);
        Assert.Same(e, Assert.Throws<ArithmeticException>(() => failing.Result));
        Assert.Contains(log.At(LogLevel.Exception), x => x.Text.Contains("ExecuteInMainThread") && x.Text.Contains("E"));
    }

    [Fact]
    public void Work_queued_from_a_worker_before_the_host_exists_installs_it_and_runs_in_order()
    {
        Assert.Null(ThreadUtility.Host);
        var ran = new List<int>();
        OnWorker(() => { for (int i = 0; i < 5; i++) { int k = i; ThreadUtility.ExecuteInMainThread(() => ran.Add(k)); } });
        // The host is looked for only after this step, so the test does not fix at which moment
        // before that it is installed.
        host.Step();
        Assert.NotNull(ThreadUtility.Host);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran);
    }

    /// <summary>
    /// Queued items outlive the host they were waiting on and keep their place, so the older one
    /// runs before the one queued later.
    /// </summary>
    [Fact]
    public void Work_left_in_a_destroyed_host_runs_on_the_next_one()
    {
        var first = ThreadUtility.AutoInstall();
        var ran = new List<string>();
        ThreadUtility.ExecuteInMainThread(() => ran.Add("left over"));
        // Takes effect at once, unlike Destroy, so Host is already null on the next line without a
        // step.
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(ThreadUtility.Host);
        OnWorker(() => ThreadUtility.ExecuteInMainThread(() => ran.Add("later")));
        host.Step();
        Assert.NotSame(first, ThreadUtility.Host);
        Assert.Equal(new[] { "left over", "later" }, ran);
    }

    [Fact]
    public void The_host_survives_a_scene_load()
    {
        host.Runtime.Scenes.Register("Other", _ => { });
        var h = ThreadUtility.AutoInstall();
        host.Runtime.Scenes.LoadNow("Other");
        int ran = 0;
        ThreadUtility.ExecuteInMainThread(() => ran++);
        host.Step();
        Assert.Same(h, ThreadUtility.Host);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Items_from_many_threads_all_run_once_on_the_main_thread_each_thread_in_its_order()
    {
        // 48000 items in all. Order is promised only within one producer, so each has a list of
        // its own.
        const int producers = 12, each = 4000;
        ThreadUtility.AutoInstall();
        var seen = new List<int>[producers];
        for (int p = 0; p < producers; p++) seen[p] = new List<int>();
        // The counter and the lists have no lock, as the items that touch them are meant to run on
        // the main thread alone.
        int offMain = 0, main = MainThread;
        // Holds the producers back until all twelve are ready, so that they queue at the same
        // time.
        using var go = new Barrier(producers);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                int k = i;
                ThreadUtility.ExecuteInMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != main) offMain++;
                    seen[p].Add(k);
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) host.Step();
        // Items may still be queued once the threads have ended, so frames go on until the queue
        // is empty.
        Assert.True(StepUntil(() => ThreadUtility.Host!.Count == 0));
        Assert.Equal(0, offMain);
        foreach (var s in seen) Assert.Equal(Enumerable.Range(0, each), s);
    }

    [Fact]
    public void An_item_may_wait_for_a_thread_that_is_queuing_work_itself()
    {
        bool workerDone = false, laterRan = false;
        ThreadUtility.ExecuteInMainThread(() =>
        {
            // The worker queues while this item runs; a pump holding the queue's lock here would lock both out.
            var worker = new Thread(() => ThreadUtility.ExecuteInMainThread(() => laterRan = true));
            worker.Start();
            // The time limit turns a deadlock into a failed check instead of a test run that
            // hangs.
            workerDone = worker.Join(TimeSpan.FromSeconds(10));
        });
        host.Step();
        Assert.True(workerDone);
        // The worker's item arrived while the pump was busy, so it waits for the next frame like
        // any other late item.
        Assert.False(laterRan);
        host.Step();
        Assert.True(laterRan);
    }

    [Fact]
    public void StartTask_logs_a_failing_background_task()
    {
        var task = ThreadUtility.StartTask(() => throw new IOException("disk gone"));
        // The task runs on a real thread, so its log entry may take any number of frames. Waiting
        // for the entry first means the task has already failed when IsFaulted is read.
        Assert.True(StepUntil(() => log.At(LogLevel.Exception).Any(e => e.Text.Contains("disk gone"))));
        Assert.True(task.IsFaulted);
    }

    /// <summary>
    /// If a failed task did not end the wait, the routine would hang for good. The exception is not
    /// thrown into the routine; it is kept on the wait object and logged.
    /// </summary>
    [Fact]
    public void A_threaded_wait_whose_task_throws_ends_and_lets_its_routine_go_on()
    {
        bool resumed = false;
        // Kept outside the routine so that its Exception can be read once the routine has moved
        // on.
        WaitForThreadedTask? wait = null;
        System.Collections.IEnumerator Routine()
        {
            yield return wait = new WaitForThreadedTask(() => throw new InvalidDataException("worker failed"));
            resumed = true;
        }
        NewRunner().StartCoroutine(Routine());
        Assert.True(StepUntil(() => resumed));
        Assert.IsType<InvalidDataException>(wait!.Exception);
        Assert.Contains(log.At(LogLevel.Exception), e => e.Text.Contains("worker failed"));
    }

    [Fact]
    public void A_threaded_wait_holds_its_routine_while_the_task_runs()
    {
        // Blocks the task until the test releases it, so the check after five frames does not
        // depend on how fast the machine is.
        using var release = new ManualResetEventSlim();
        bool resumed = false;
        System.Collections.IEnumerator Routine()
        {
            yield return new WaitForThreadedTask(() => release.Wait());
            resumed = true;
        }
        NewRunner().StartCoroutine(Routine());
        host.Step(5);
        Assert.False(resumed);
        release.Set();
        Assert.True(StepUntil(() => resumed));
    }
}
