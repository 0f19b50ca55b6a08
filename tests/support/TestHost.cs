using Engine;

namespace Tests.Support;

/// <summary>
/// A headless engine on a stepped clock over its own temporary data folder: every frame advances the
/// clocks by exactly <see cref="HeadlessHost.FrameDelta"/>. Disposing removes the folder. Make one per
/// test, on the test's thread: that thread becomes the runtime's main thread.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string label = "tests", int? seed = 1, float frameDelta = 1f / 60f, string? contentDirectory = null)
    {
        Data = new TempDataFolder(label);
        Host = NewHost(Data.Path, contentDirectory, seed, frameDelta);
    }

    /// <summary>Each frame exactly one fixed physics step (0.02 s), as the battle tests and tools run.</summary>
    public static TestHost FixedSteps(string label = "tests", int? seed = 1, string? contentDirectory = null) =>
        new(label, seed, Time.FixedDeltaTimeDefault, contentDirectory);

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public TempDataFolder Data { get; }
    public string DataDir => Data.Path;

    public void Step(int frames = 1) => Host.Step(frames);
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.StepUntil(condition, maxFrames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Data.Dispose();

    /// <summary>
    /// A bare headless host for tests that do not dispose their fixture: its data folder is a fresh one
    /// inside a folder of this test run, which is removed when the run's process exits.
    /// </summary>
    public static HeadlessHost Headless(string label = "tests", int? seed = null, float frameDelta = 1f / 60f, string? contentDirectory = null) =>
        NewHost(TempDataFolder.InRun(label), contentDirectory, seed, frameDelta);

    /// <summary>
    /// A host whose making leaves the test thread's synchronization context as it was. A host installs its
    /// runtime's main-thread context on the thread that makes it, as a program's main thread wants; but a test
    /// thread belongs to the test framework, whose own awaits would then be posted to a queue that nobody pumps
    /// once the test stops stepping, and the run would hang at random. Frames install the runtime's context
    /// for their duration anyway; main-thread code that a test calls outside a frame and that awaits goes
    /// through <see cref="OnMainContext{T}"/>.
    /// </summary>
    public static HeadlessHost NewHost(string? dataDirectory = null, string? contentDirectory = null, int? seed = null, float frameDelta = 1f / 60f)
    {
        var previous = SynchronizationContext.Current;
        try { return new HeadlessHost(dataDirectory, contentDirectory, seed, frameDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Runs main-thread code under the runtime's context, so that its awaits come back through the frames.</summary>
    public static T OnMainContext<T>(Runtime runtime, Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
