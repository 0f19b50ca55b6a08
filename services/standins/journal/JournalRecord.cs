namespace Korvo.StandIns;

/// <summary>
/// One call a stand-in was asked, as queued for the writer: everything is copied at the call, so a caller
/// changing its own list afterwards changes nothing in the file.
/// </summary>
public sealed class JournalRecord
{
    public required string Service { get; init; }
    public required long Sequence { get; init; }
    /// <summary>Seconds of the runtime's real-time clock at the call.</summary>
    public required double Time { get; init; }
    /// <summary>What was asked: "event", "property", "start", "fetch", ...</summary>
    public required string Kind { get; init; }
    public required string Name { get; init; }
    public JournalParam[] Parameters { get; init; } = Array.Empty<JournalParam>();
    /// <summary>The call came before the service's collection was switched on.</summary>
    public bool BeforeCollection { get; init; }
}
