/*
 * Uses the player store too early and checks what the caller gets back, what is logged and what
 * stays on disk. One test saves a value, imitates a restart over the same folder and tries to read
 * and overwrite it before logging in. The other reads repeatedly through a helper to see how often
 * the caller is named.
 */
using Engine;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>The store used before its login: named once per caller, a read gets nothing, a write is refused and the stored value kept.</summary>
public sealed class BeforeLoginTests : IDisposable
{
    private const string Password = "pw-before-login";
    private readonly StoreEnv env = new(label: "store-before-login");
    public void Dispose() => env.Dispose();

    public sealed class Counter { public int count; }

    [Fact]
    public void A_write_before_login_is_refused_and_logged_and_the_stored_value_is_intact_after_a_restart()
    {
        Assert.True(SaveUltra.Login("guest", Password, true));
        Assert.True(SaveUltra.Save("clicks", new Counter { count = 20 }));
        SaveUltra.Logout();

        // The next run, before its login: the scene reads and writes too early.
        SaveUltra.ResetForTests();
        // A new host over the same data folder stands for the next run; only what reached the disk
        // can come back.
        var next = TestHost.NewHost(dataDirectory: env.DataDir);
        Assert.Null(SaveUltra.Load<Counter>("clicks"));
        Assert.False(SaveUltra.Save("clicks", new Counter { count = 3 }));
        Assert.False(SaveUltra.Save("clicks", new Counter { count = 4 }));
        var warnings = env.LogCap.At(LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Contains(warnings, w => w.StartsWith("BeforeLoginTests.A_write_before_login_is_refused_and_logged_and_the_stored_value_is_intact_after_a_restart read the player store (clicks) before the login finished", StringComparison.Ordinal));
        // Two writes were refused but one warning is expected, as a caller is named once. The read
        // warning above contains this method's name, so renaming the method means changing that
        // text too.
        Assert.Single(warnings, w => w.Contains("wrote to the player store (clicks) before the login finished: the write is refused", StringComparison.Ordinal));

        next.Step();
        Assert.True(SaveUltra.Login("guest", Password, true));
        // Still 20, so neither the 3 nor the 4 reached the stored data.
        Assert.Equal(20, SaveUltra.Load<Counter>("clicks")!.count);
        SaveUltra.Logout();
    }

    [Fact]
    public void Reading_the_document_store_before_login_names_the_caller_once_never_silently()
    {
        for (int i = 0; i < 3; i++) Assert.Null(ReadTooEarly());
        Assert.Single(env.LogCap.At(LogLevel.Warning), e => e.Text.StartsWith("BeforeLoginTests.ReadTooEarly read the player store (UD) before the login finished", StringComparison.Ordinal));
        // This message is logged on each of the three reads, unlike the warning that names the
        // caller.
        Assert.Equal(3, env.LogCap.Count("Không thể truy cập UD khi chưa login"));
    }

    /// <summary>
    /// Inlining would remove this method's own stack frame, and the warning is expected to name it
    /// rather than the test that calls it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Korvo.SaveUltraSystem.UD.UserData? ReadTooEarly() => SaveUltra.UD;
}
