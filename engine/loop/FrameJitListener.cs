using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Engine;

/// <summary>
/// Names the methods the JIT compiled on the main thread, by frame, for the frame log. The runtime reports each
/// compiled method as an event delivered later on a thread of its own; so that every name lands in the right frame,
/// the window marks each frame's start through an event source of ours that goes down the same pipe: the marks give
/// both the main thread's id and the order. Listening costs a little time; it runs only with a frame log.
/// </summary>
internal sealed class FrameJitListener : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const long JitKeyword = 0x10;
    private readonly ConcurrentQueue<(int Frame, string Name)> compiled = new();
    private volatile int frame = -1;
    private long mainThread = -1;

    [EventSource(Name = "Korvo-FrameMarks")]
    private sealed class Marks : EventSource
    {
        public static readonly Marks Source = new();
        [Event(1, Level = EventLevel.Informational)]
        public void FrameStart(int frame) => WriteEvent(1, frame);
    }

    /// <summary>Called on the main thread as each frame begins.</summary>
    public void FrameStart(int index) => Marks.Source.FrameStart(index);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
        else if (source.Name == "Korvo-FrameMarks") EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventSource.Name == "Korvo-FrameMarks")
        {
            mainThread = e.OSThreadId;
            if (e.Payload is { Count: > 0 } p && p[0] is int f) frame = f;
            return;
        }
        if (e.EventId != MethodLoadVerbose || e.OSThreadId != mainThread || frame < 0 || e.Payload == null) return;
        compiled.Enqueue((frame, Field(e, "MethodNamespace") + "." + Field(e, "MethodName")));
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && e.Payload![i] is string s ? s : "?";
    }

    /// <summary>The names compiled in each frame so far (delivery lags a little; call at the end of the run).</summary>
    public Dictionary<int, List<string>> ByFrame()
    {
        var result = new Dictionary<int, List<string>>();
        while (compiled.TryDequeue(out var c))
        {
            if (!result.TryGetValue(c.Frame, out var list)) result[c.Frame] = list = new List<string>();
            list.Add(c.Name);
        }
        return result;
    }
}
