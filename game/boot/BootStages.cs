using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Game.Boot;

/// <summary>
/// Milliseconds since the process started (the operating system's start time) at each stage of the boot,
/// logged as "Boot stage: NAME at T ms (frame F, clock C s)" so a benchmark can read every stage's cost from the
/// log; C is the engine's real-time clock, which a stepped headless run advances exactly, so checks of the
/// boot's waits read it.
/// </summary>
public static class BootStages
{
    private static readonly DateTime processStart = StartTime();

    public static double SinceProcessStartMs => (DateTime.Now - processStart).TotalMilliseconds;

    /// <summary>The stage just logged (main thread); the window starts its play clock at "playable".</summary>
    public static event Action<string>? Marked;

    public const string Playable = "playable";
    /// <summary>The first frame of the loading screen has been presented (the window's host marks it).</summary>
    public const string LoadingScreenShown = "loading screen shown";

    public static void Mark(string stage)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Boot stage: {stage} at {SinceProcessStartMs:0} ms (frame {Time.FrameCount}, clock {Time.RealtimeSinceStartupAsDouble:0.000} s)"));
        Marked?.Invoke(stage);
    }

    private static DateTime StartTime()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }
}
