namespace Engine;

/// <summary>
/// The clocks of the current frame. Game time is scaled and clamped; unscaled time is
/// clamped but not scaled; real time since start-up comes from the host's clock and is
/// neither (a headless host advances it by the deltas it is stepped with, so tests stay exact).
/// </summary>
public static class Time
{
    /// <summary>Seconds of the fixed physics step.</summary>
    public const float FixedDeltaTimeDefault = 0.02f;

    private static Clock C => Runtime.Current.Clock;

    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float GameTime => C.InFixedStep ? C.FixedTime : C.GameTime;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float FixedTime => C.FixedTime;
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative") : value;
    }
    public static bool InFixedStep => C.InFixedStep;
    /// <summary>
    /// Game time stands still whatever the time scale (a pause): no game delta, no fixed steps, no waits on
    /// game time. Unscaled and real time go on, so views, toasts and real-time countdowns still move.
    /// </summary>
    public static bool Paused { get => C.Paused; set => C.Paused = value; }
}

/// <summary>Mutable clock state owned by one runtime.</summary>
public sealed class Clock
{
    public float DeltaTime, UnscaledDeltaTime, GameTime, UnscaledTime, FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    public float TimeScale = 1f;
    public bool Paused;
    public float FixedDeltaTime = Time.FixedDeltaTimeDefault;
    /// <summary>Longest frame the game clocks accept; a long stall (debugger, window drag) counts as this much.</summary>
    public float MaximumDeltaTime = 1f / 3f;
    public float FixedAccumulator;
    public bool InFixedStep;

    internal void Advance(float rawDelta, double realDelta)
    {
        float clamped = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = Paused ? 0f : clamped * TimeScale;
        UnscaledTime += clamped;
        GameTime += DeltaTime;
        RealtimeSinceStartup += Math.Max(0, realDelta);
        FrameCount++;
    }
}
