/*
 * Tests the SaveUltraService component, which exists once per engine run and holds the actions to
 * run when the application pauses or quits. One test makes a second copy and expects it to remove
 * itself; the other drives pause and quit through the host's runtime and records which actions
 * ran, and in what order.
 */
using Engine;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class SaveUltraServiceTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-service");
    public void Dispose() => env.Dispose();

    [Fact]
    public void The_service_is_made_once_and_a_second_copy_destroys_itself()
    {
        var first = SaveUltraService.Instance;
        Assert.Equal(SaveUltraService.ObjectName, first.GameObject.Name);
        Assert.Same(first, SaveUltraService.Instance);
        var extra = new GameObject("extra").AddComponent<SaveUltraService>();
        // The extra copy is checked only after a frame has been stepped, giving its destruction
        // time to take effect.
        env.Host.Step();
        Assert.Contains(env.LogCap.Entries, e => e.Text == "Chỉ được có 1 SaveUltra Service tồn tại, đối tượng này được save ultra khởi tạo, không nên được kéo ra bằng tay. Xóa");
        Assert.True(extra.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, SaveUltraService.Instance);
    }

    [Fact]
    public void Pause_runs_each_action_once_in_order_resume_runs_none_and_a_failure_does_not_stop_the_rest()
    {
        var s = SaveUltraService.Instance;
        var ran = new List<string>();
        Action a = () => ran.Add("a");
        Action boom = () => throw new InvalidOperationException("boom");
        Action c = () => ran.Add("c");
        s.RegisterOnApplicationPause(a);
        // Registering the same delegate again returns it and logs, but must not add it twice, or
        // "a" would appear twice below.
        Assert.Same(a, s.RegisterOnApplicationPause(a));
        Assert.True(env.LogCap.Contains("Đã register action này rồi!"));
        s.RegisterOnApplicationPause(boom);
        s.RegisterOnApplicationPause(c);
        s.RegisterOnApplicationQuit(() => ran.Add("quit"));

        // False means resume, which must run nothing.
        env.Host.Runtime.NotifyPause(false);
        Assert.Empty(ran);
        env.Host.Runtime.NotifyPause(true);
        // The throwing action sits between the two, so "c" shows that the loop went on after the
        // failure.
        Assert.Equal(new[] { "a", "c" }, ran);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("boom"));

        s.UnregisterOnApplicationPause(a);
        ran.Clear();
        env.Host.Runtime.NotifyPause(true);
        env.Host.Runtime.NotifyQuit();
        // "a" was unregistered and the list cleared, so the pause adds only "c" and the quit adds
        // "quit".
        Assert.Equal(new[] { "c", "quit" }, ran);
    }
}
