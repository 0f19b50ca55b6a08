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
        Host = new HeadlessHost(Data.Path, contentDirectory, seed, frameDelta);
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
        new(RunFolder.Value.Combine(label + "-" + Guid.NewGuid().ToString("N")), contentDirectory, seed, frameDelta);

    private static readonly Lazy<TempDataFolder> RunFolder = new(() =>
    {
        var folder = new TempDataFolder("test-run");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder;
    });
}
