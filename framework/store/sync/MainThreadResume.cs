using System.Runtime.CompilerServices;
using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// Awaiting this goes on on the runtime's main thread: at once when already there, else through the
/// runtime's main-thread context at the next frame. The exchanges await the host's tokens without a
/// captured context and come back through here, so they continue on the main thread even when started
/// where no context was set.
/// </summary>
internal readonly struct MainThreadResume : INotifyCompletion
{
    private readonly Runtime runtime;

    public MainThreadResume(Runtime runtime) => this.runtime = runtime;

    public MainThreadResume GetAwaiter() => this;
    public bool IsCompleted => runtime.IsMainThread;
    public void OnCompleted(Action continuation) => runtime.Context.Post(static k => ((Action)k!)(), continuation);
    public void GetResult() { }
}
