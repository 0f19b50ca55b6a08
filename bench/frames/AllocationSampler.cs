using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench.Frames;

/// <summary>
/// Samples the allocations of one thread by the runtime's own allocation tick: the garbage collector
/// raises it each time about 100 KB more has been handed out, naming the type of the object that crossed
/// the mark. Over many frames the types sampled, in proportion, are where the bytes go. Events arrive on a
/// listener thread some time after the allocation, so each keeps its timestamp and the caller matches it to
/// the frame that was running then.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;

    private readonly object gate = new();
    private readonly List<Sample> samples = new();
    private long threadId = -1;

    public readonly record struct Sample(DateTime Time, string Type, long Bytes);

    /// <summary>Only allocations of the calling thread are kept from now on.</summary>
    public void FollowCurrentThread()
    {
        try { threadId = gettid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { threadId = -1; }
    }

    /// <summary>Waits for the events still on their way, then takes every sample so far.</summary>
    public List<Sample> Drain()
    {
        // The runtime hands its events over in batches; a second covers the last one.
        Thread.Sleep(1200);
        lock (gate)
        {
            var all = new List<Sample>(samples);
            samples.Clear();
            return all;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        if (threadId >= 0 && e.OSThreadId != threadId) return;
        string type = "?";
        long bytes = 100 * 1024;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            var name = e.PayloadNames![i];
            if (name == "TypeName" && e.Payload[i] is string s) type = s;
            else if (name == "AllocationAmount64" && e.Payload[i] is ulong amount) bytes = (long)amount;
        }
        lock (gate) samples.Add(new Sample(e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int gettid();
}
