using System.Diagnostics;

namespace Korvo.ThreadUtilitySystem;

/// <summary>Measures one pump of the main-thread queue.</summary>
internal interface IPumpClock
{
    void Restart();
    void Stop();
    /// <summary>Time since <see cref="Restart"/>; TimeSpan ticks are 100 ns everywhere.</summary>
    TimeSpan Elapsed { get; }
}

internal sealed class StopwatchPumpClock : IPumpClock
{
    private readonly Stopwatch watch = new();
    public void Restart() => watch.Restart();
    public void Stop() => watch.Stop();
    public TimeSpan Elapsed => watch.Elapsed;
}
