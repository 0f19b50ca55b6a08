using Engine;
using Korvo.ThreadUtilitySystem;
using Korvo.TokenWaitSystem;
using Xunit;

namespace Framework.Tests.Core;

public sealed class TokenWaitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("core-token").FullName;
    private readonly HeadlessHost host;
    private readonly LogCapture log = Log.Capture();

    public TokenWaitTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost(dataDirectory: dir);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Runs on a thread of its own and waits for it (a pool task could be inlined on this thread).</summary>
    internal static void OnWorker(Action a)
    {
        var th = new Thread(() => a());
        th.Start();
        th.Join();
    }

    [Fact]
    public void CreateFinished_is_done_and_runs_a_late_callback_before_returning()
    {
        var t = TokenWait<int>.CreateFinished(5);
        Assert.True(t.IsFinished);
        Assert.False(t.IsWaiting);
        Assert.False(t.KeepWaiting);
        Assert.Equal(5, t.Result);
        int seen = 0;
        Assert.Same(t, t.OnFinish(x => seen = x.Result));
        Assert.Equal(5, seen);
    }

    [Fact]
    public void An_idle_token_holds_a_routine_and_still_accepts_its_result()
    {
        var t = new TokenWait<string>(false);
        Assert.False(t.IsWaiting);
        Assert.True(t.KeepWaiting);
        Assert.False(t.IsFinished);
        string? seen = null;
        t.OnFinish(x => seen = x.Result);
        t.SetResult("ok");
        Assert.Equal("ok", seen);
        t.StartWait();
        Assert.True(t.IsStartedWait);
        Assert.False(t.IsWaiting);
    }

    [Fact]
    public void Callbacks_run_in_order_and_a_failing_one_is_logged_and_skipped()
    {
        var order = new List<string>();
        var t = new TokenWait();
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
        for (int i = 0; i < 3; i++) { int k = i; t.OnFinish(_ => { threads.Add(Environment.CurrentManagedThreadId); order.Add(k); }); }
        OnWorker(() => t.SetResult(1));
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
        t.SetResult1("b");
        Assert.True(log.Contains("Result 1 has been set, cannot set again!"));
        t.SetResult2("c");
        Assert.Equal(1, calls);
        Assert.Equal("a", t.Result1);
        Assert.Equal("c", t.Result2);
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
        t.SetException(e);
        Assert.Equal(1, calls);
        Assert.Same(e, Assert.Throws<InvalidOperationException>(() => t.Result1));
    }

    [Fact]
    public void Result_of_a_failed_token_raises_the_stored_error_to_every_reader()
    {
        var e = new FormatException("bad");
        var t = TokenWait<int>.CreateFinished(e);
        Assert.Same(e, Assert.Throws<FormatException>(() => t.Result));
        Assert.Same(e, Assert.Throws<FormatException>(() => t.Result));
        Assert.Same(e, t.Exception);
    }
}
