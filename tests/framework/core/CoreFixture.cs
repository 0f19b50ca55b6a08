using Engine;
using Tests.Support;

namespace Framework.Tests.Core;

/// <summary>A fresh headless engine in a temporary folder with the log captured.</summary>
public abstract class CoreFixture : IDisposable
{
    private readonly TempDataFolder dir = new("core");
    protected readonly HeadlessHost host;
    protected readonly LogCapture log;

    protected CoreFixture()
    {
        Log.ToConsole = false;
        log = Log.Capture();
        host = TestHost.NewHost(dataDirectory: dir.Path);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    protected static int MainThread => Runtime.Current.MainThreadId;

    /// <summary>Runs on a thread of its own and waits for it (a pool task could be inlined on this thread).</summary>
    protected static void OnWorker(Action a)
    {
        var th = new Thread(() => a());
        th.Start();
        th.Join();
    }

    /// <summary>Runs main-thread code that awaits, so that its continuations come back through the frames.</summary>
    protected T OnMainContext<T>(Func<T> call) => TestHost.OnMainContext(host.Runtime, call);

    /// <summary>Steps frames until the condition holds, giving real threads a moment between frames.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A live component to own routines.</summary>
    protected sealed class Runner : Component { }

    protected static Runner NewRunner(string name = "runner") => new GameObject(name).AddComponent<Runner>();
}
