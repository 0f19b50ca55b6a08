/*
 * Exercises TokenWait completion tokens that carry no result, one or two: who may finish them,
 * when callbacks run, what readers see after success or failure, and how awaits and coroutines
 * resume. A finish made on the test's own thread runs the callbacks before the call returns, while
 * a finish made through OnWorker leaves them queued until host.Step or StepUntil pumps a frame.
 * Misuse such as a second completion is logged rather than thrown, so those tests read the
 * captured log. The last class races registration against completion on shared tokens.
 */
using Engine;
using Korvo.ThreadUtilitySystem;
using Korvo.TokenWaitSystem;
using Xunit;

namespace Framework.Tests.Core;

public sealed class TokenWaitTests : CoreFixture
{
    [Fact]
    public void CreateFinished_is_done_and_runs_a_late_callback_before_returning()
    {
        var t = TokenWait<int>.CreateFinished(5);
        Assert.True(t.IsFinished);
        Assert.False(t.IsWaiting);
        Assert.False(t.KeepWaiting);
        Assert.Equal(5, t.Result);
        int seen = 0;
        // The token is already finished, so OnFinish invokes the callback inside the call and no
        // frame is stepped before seen is read. Assert.Same also pins that OnFinish returns the
        // token itself, which chained registrations depend on.
        Assert.Same(t, t.OnFinish(x => seen = x.Result));
        Assert.Equal(5, seen);
    }

    [Fact]
    public void An_idle_token_holds_a_routine_and_still_accepts_its_result()
    {
        // Passing false gives a token whose wait has not started: IsWaiting is false, yet
        // KeepWaiting is true, so a coroutine yielding it would be held. KeepWaiting depends on
        // the finish and not on the start.
        var t = new TokenWait<string>(false);
        Assert.False(t.IsWaiting);
        Assert.True(t.KeepWaiting);
        Assert.False(t.IsFinished);
        string? seen = null;
        t.OnFinish(x => seen = x.Result);
        t.SetResult("ok");
        Assert.Equal("ok", seen);
        // Starting the wait after the finish still sets IsStartedWait, but must not turn IsWaiting
        // back on, or a finished token would look pending.
        t.StartWait();
        Assert.True(t.IsStartedWait);
        Assert.False(t.IsWaiting);
    }

    [Fact]
    public void Callbacks_run_in_order_and_a_failing_one_is_logged_and_skipped()
    {
        var order = new List<string>();
        var t = new TokenWait();
        // B records itself before it throws, so the list shows both that it ran and that C still
        // followed. The exception stays inside the token instead of leaving SetFinished, and turns
        // up as the one Exception entry in the log.
        t.OnFinish(_ => order.Add("A"))
         .OnFinish(_ => { order.Add("B"); throw new InvalidOperationException("boom"); })
         .OnFinish(_ => order.Add("C"));
        t.SetFinished();
        Assert.Equal(new[] { "A", "B", "C" }, order);
        var e = Assert.Single(log.At(LogLevel.Exception));
        Assert.Contains("boom", e.Text);
    }

    [Fact]
    public void A_finish_on_a_worker_thread_runs_callbacks_on_the_main_thread_at_the_next_pump()
    {
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var order = new List<int>();
        var t = new TokenWait<int>();
        // k is a fresh copy for each pass. Capturing i itself would make all three callbacks add
        // 3, because they run after the loop has ended.
        for (int i = 0; i < 3; i++) { int k = i; t.OnFinish(_ => { threads.Add(Environment.CurrentManagedThreadId); order.Add(k); }); }
        OnWorker(() => t.SetResult(1));
        // The result is already set here, but the callbacks have to wait for the main thread, so
        // nothing may have run before the step.
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.All(threads, id => Assert.Equal(main, id));
    }

    [Theory]
    [InlineData("result", "TokenWait finished, cannot set result!")]
    [InlineData("exception", "TokenWait finished, cannot set exception!")]
    public void A_second_completion_is_logged_and_ignored(string second, string message)
    {
        var t = new TokenWait<int>();
        int calls = 0;
        t.OnFinish(_ => calls++);
        t.SetResult(1);
        // The late call must change nothing: Result stays 1 rather than 2, Exception stays null
        // although an error was offered, and the callback count stays at one.
        if (second == "result") t.SetResult(2); else t.SetException(new Exception("late"));
        Assert.Equal(1, t.Result);
        Assert.Null(t.Exception);
        Assert.Equal(1, calls);
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void Reading_results_too_early_raises_the_fixed_texts()
    {
        var one = new TokenWait<int>();
        Assert.Equal("There are currently no results. Please wait to finished", Assert.Throws<NullReferenceException>(() => one.Result).Message);
        var two = new TokenWait<int, string>();
        // With only one of the two results in, neither can be read, not even the one already set.
        // The message also differs from that of the single-result token above.
        two.SetResult1(1);
        Assert.Equal("TokenWait is not finished. Please wait!", Assert.Throws<NullReferenceException>(() => two.Result1).Message);
        Assert.Equal("TokenWait is not finished. Please wait!", Assert.Throws<NullReferenceException>(() => two.Result2).Message);
    }

    [Fact]
    public void Two_results_finish_once_when_both_are_in()
    {
        var t = new TokenWait<string, string>();
        int calls = 0;
        t.OnFinish(_ => calls++);
        t.SetResult1("a");
        Assert.Equal(0, calls);
        Assert.False(t.IsFinished);
        // The token is still open, so the refusal names the occupied slot, and "a" is kept as the
        // final Result1.
        t.SetResult1("b");
        Assert.True(log.Contains("Result 1 has been set, cannot set again!"));
        t.SetResult2("c");
        Assert.Equal(1, calls);
        Assert.Equal("a", t.Result1);
        Assert.Equal("c", t.Result2);
        // Once both results are in, a repeat gets the general finished message instead of the one
        // naming a slot, and the callbacks do not run again.
        t.SetResult2("d");
        Assert.True(log.Contains("TokenWait finished, cannot set result!"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Two_results_with_an_error_after_the_first_fail_with_that_error()
    {
        var t = new TokenWait<int, int>();
        int calls = 0;
        t.OnFinish(_ => calls++);
        t.SetResult1(1);
        var e = new InvalidOperationException("e");
        // An error finishes the token without waiting for result 2, and it wins over the result
        // already stored: reading Result1 raises e instead of returning 1.
        t.SetException(e);
        Assert.Equal(1, calls);
        Assert.Same(e, Assert.Throws<InvalidOperationException>(() => t.Result1));
    }

    [Fact]
    public void Result_of_a_failed_token_raises_the_stored_error_to_every_reader()
    {
        var e = new FormatException("bad");
        // An exception argument produces a failed token, where a value argument produces a
        // successful one. Reading twice checks that the stored instance is raised each time and is
        // not used up by the first reader.
        var t = TokenWait<int>.CreateFinished(e);
        Assert.Same(e, Assert.Throws<FormatException>(() => t.Result));
        Assert.Same(e, Assert.Throws<FormatException>(() => t.Result));
        Assert.Same(e, t.Exception);
    }
}

public sealed class TokenWaitAwaitTests : CoreFixture
{
    [Fact]
    public void Code_after_an_await_on_the_main_thread_goes_on_on_the_main_thread()
    {
        var t = new TokenWait<int>();
        // No managed thread has the id -1, so a continuation that never ran cannot pass the thread
        // check.
        int resumedOn = -1, value = 0;
        async Task Consume()
        {
            // Awaiting yields the finished token and not its value, which is why the result is
            // read from done afterwards.
            var done = await t;
            resumedOn = Environment.CurrentManagedThreadId;
            value = done.Result;
        }
        var run = OnMainContext(Consume);
        OnWorker(() => t.SetResult(42));
        // The continuation needs frames from this thread, so the test pumps until the task ends.
        // Blocking on run here would stop the very pumping it waits for.
        Assert.True(StepUntil(() => run.IsCompleted));
        Assert.Equal(MainThread, resumedOn);
        Assert.Equal(42, value);
    }

    [Fact]
    public void Awaiting_a_failed_token_completes_and_the_result_raises_the_error()
    {
        var e = new TimeoutException("late");
        var t = new TokenWait<bool>();
        var task = t.ForAwait();
        t.SetException(e);
        Assert.True(StepUntil(() => task.IsCompleted));
        // The error travels in the token and not in the task, which ends as a success. Below, the
        // first Result unwraps the task and the second one, on the token, throws; awaiting code
        // that reads neither Result nor Exception would miss the failure.
        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.Same(e, Assert.Throws<TimeoutException>(() => task.Result.Result));
    }

    [Fact]
    public void A_routine_waiting_on_a_token_resumes_the_frame_after_the_finish()
    {
        var t = new TokenWait();
        bool resumed = false;
        System.Collections.IEnumerator Wait() { yield return t; resumed = true; }
        NewRunner().StartCoroutine(Wait());
        // Three frames with the token open show that the routine is held; a single frame after the
        // finish must then be enough to resume it.
        host.Step(3);
        Assert.False(resumed);
        t.SetFinished();
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void A_null_callback_is_refused_at_registration()
    {
        var t = new TokenWait<int>();
        // The null is rejected where it is passed in, so nothing is registered and the later
        // SetResult has no broken callback to log.
        Assert.Throws<ArgumentNullException>(() => t.OnFinish(null!));
        t.SetResult(1);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_null_error_still_finishes_the_token_as_failed()
    {
        var t = new TokenWait<int>();
        int calls = 0;
        t.OnFinish(_ => calls++);
        // A null error is replaced by an ArgumentNullException, as the last assertion shows.
        // Keeping the null would make the failed token look successful to code that tests
        // Exception.
        t.SetException(null!);
        Assert.True(t.IsFinished);
        Assert.NotNull(t.Exception);
        Assert.Equal(1, calls);
        Assert.Throws<ArgumentNullException>(() => t.Result);
    }
}

/// <summary>Registration racing completion from many threads: every callback runs once, on the main thread.</summary>
public sealed class TokenWaitStressTests : CoreFixture
{
    [Fact]
    public void Callbacks_registered_from_many_threads_while_others_finish_run_exactly_once_on_the_main_thread()
    {
        // Each token gets 6 * 4 = 24 callbacks and 6 awaits, so the whole run makes 72,000
        // registrations while two threads compete to finish each token.
        const int rounds = 3000, registrars = 6, finishers = 2, perRegistrar = 4;
        var list = Enumerable.Range(0, rounds).Select(_ => new TokenWait<int>()).ToArray();
        // Every callback owns one cell, so a lost call shows as 0 and a repeated one as 2. A plain
        // total could hide one of each.
        var runs = new int[rounds, registrars * perRegistrar];
        var awaits = new Task<TokenWait<int>>[rounds, registrars];
        int offMain = 0;
        int main = MainThread;
        // Every round lets all threads loose on the same token at the same moment.
        using var round = new Barrier(registrars + finishers);
        var threads = new List<Thread>();
        for (int r = 0; r < registrars; r++)
        {
            // The thread body may start after the loop has moved on, so it needs its own copy of
            // r.
            int who = r;
            threads.Add(new Thread(() =>
            {
                for (int i = 0; i < rounds; i++)
                {
                    round.SignalAndWait();
                    for (int c = 0; c < perRegistrar; c++)
                    {
                        // Each registrar owns a block of four columns: registrar 2 with c = 3
                        // writes slot 2 * 4 + 3 = 11. The copy of i is needed because the callback
                        // can run after this loop has advanced to another token.
                        int slot = who * perRegistrar + c, at = i;
                        list[i].OnFinish(_ =>
                        {
                            // Interlocked keeps the counts right even if callbacks did run on
                            // several threads at once, which is the failure being looked for.
                            if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref offMain);
                            Interlocked.Increment(ref runs[at, slot]);
                        });
                    }
                    awaits[i, who] = list[i].ForAwait();
                }
            }));
        }
        for (int f = 0; f < finishers; f++)
        {
            int who = f;
            threads.Add(new Thread(() =>
            {
                for (int i = 0; i < rounds; i++)
                {
                    round.SignalAndWait();
                    // Which finisher wins is left open; the test needs just one to be accepted and
                    // the other to be refused and logged.
                    list[i].SetResult(who);
                }
            }));
        }
        threads.ForEach(t => t.Start());
        // The main thread keeps pumping while they race, so the queue's lock is contended too.
        while (threads.Any(t => t.IsAlive)) host.Step();
        // The threads having ended does not mean the queue is empty, so pumping goes on until the
        // host reports nothing pending.
        Assert.True(StepUntil(() => ThreadUtility.Host!.Count == 0));
        host.Step();

        Assert.Equal(0, offMain);
        for (int i = 0; i < rounds; i++)
            for (int c = 0; c < registrars * perRegistrar; c++)
                Assert.True(runs[i, c] == 1, $"token {i}, callback {c} ran {runs[i, c]} times");
        // Two finishers per token leave one refusal each: 3000 * (2 - 1) = 3000 entries. Fewer
        // would mean that some token accepted both results.
        Assert.Equal(rounds * (finishers - 1), log.Count("TokenWait finished, cannot set result!"));
        foreach (var a in awaits) Assert.True(a.IsCompletedSuccessfully);
    }
}
