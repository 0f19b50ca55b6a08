namespace Engine;

/// <summary>
/// Runs the engine without a window on a stepped clock: every frame advances game, unscaled
/// and real time by exactly the delta given. Used by tests, tools and the --headless flag.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(string? dataDirectory = null, string? contentDirectory = null, int? seed = null, float frameDelta = 1f / 60f)
    {
        Runtime = new Runtime(dataDirectory, contentDirectory, seed);
        FrameDelta = frameDelta;
        // The thread that makes the host is the main thread: awaits there come back through the frame's
        // main-thread queue. So tests drive the host synchronously (Step), never by awaiting on this thread.
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    public Runtime Runtime { get; }
    public float FrameDelta { get; set; }

    /// <summary>One frame; the input's <see cref="InputState.Feeder"/>, when set, feeds it first (callers begin the input frame).</summary>
    public void Step(float? delta = null)
    {
        Runtime.Input.Feeder?.Invoke(Runtime.Input);
        Runtime.Frame(delta ?? FrameDelta);
    }

    public void Step(int frames, float? delta = null)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames until the condition holds; false if it never did within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>Steps whole frames until this much game time has passed.</summary>
    public void StepSeconds(float seconds, float? delta = null)
    {
        float d = delta ?? FrameDelta;
        int frames = (int)MathF.Ceiling(seconds / d - 1e-4f);
        Step(frames, d);
    }
}
