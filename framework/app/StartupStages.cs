using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Korvo.App;

/// <summary>
/// The start-up's progress, told as stages. Each stage logs "Boot stage: NAME at T ms (frame F, clock C s)": T in
/// milliseconds since the process started (the operating system's start time), so a benchmark reads every stage's
/// cost from the log; C is the engine's real-time clock, which a stepped headless run advances exactly, so checks
/// of the boot's waits read it. The stage <see cref="Playable"/> is the ready signal: the host counts frames of
/// play from it. What was marked is kept per runtime, so a stuck boot can be named by its last stage.
/// </summary>
public static class StartupStages
{
    private static readonly DateTime processStart = StartTime();

    public const string Playable = "playable";
    /// <summary>The first frame of the loading screen has been presented (the window's host marks it).</summary>
    public const string LoadingScreenShown = "loading screen shown";

    public static double SinceProcessStartMs => (DateTime.Now - processStart).TotalMilliseconds;

    /// <summary>The stage just logged (main thread).</summary>
    public static event Action<string>? Marked;

    /// <summary>The last stage marked in the current runtime; null before the first.</summary>
    public static string? Last => Runtime.HasCurrent ? Runtime.Current.Service<Record>().Last : null;

    /// <summary>The current runtime has marked <see cref="Playable"/>.</summary>
    public static bool IsPlayable => Runtime.HasCurrent && Runtime.Current.Service<Record>().Playable;

    public static void Mark(string stage)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Boot stage: {stage} at {SinceProcessStartMs:0} ms (frame {Time.FrameCount}, clock {Time.RealtimeSinceStartupAsDouble:0.000} s)"));
        if (Runtime.HasCurrent)
        {
            var record = Runtime.Current.Service<Record>();
            record.Last = stage;
            record.Playable |= stage == Playable;
        }
        Marked?.Invoke(stage);
    }

    private sealed class Record
    {
        public string? Last;
        public bool Playable;
    }

    private static DateTime StartTime()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }
}
