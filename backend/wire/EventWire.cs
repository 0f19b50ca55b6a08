using System.Text.Json;

namespace Studio.Wire;

// The messages of POST /v1/events, shared by the game's studio analyst, the player bots and the backend.

/// <summary>One parameter as the analytics manager handed it on: its name, its kind ("int", "long", "double", "string") and its value.</summary>
public sealed record EventParameter(string Name, string Kind, JsonElement Value);

/// <summary>
/// One event: a random id (32 hex digits; the server keeps an id once), the run that logged it, when it was
/// logged (Unix milliseconds, UTC), its name and parameters in the order the game gave them.
/// </summary>
public sealed record StudioEvent(string Id, string Run, long At, string Name, List<EventParameter> Parameters);

/// <summary>
/// A batch of one install's events, oldest first. <see cref="Player"/> is the install's player id (it must be the
/// token's); <see cref="Dropped"/> counts the events the install's outbox gave up since its last accepted batch.
/// </summary>
public sealed record EventBatch(string Player, long Dropped, List<StudioEvent> Events);

/// <summary>An event the server refused: its index in the batch, the field at fault ("events[3].parameters[0].value") and why.</summary>
public sealed record EventRefusal(int Index, string Id, string Field, string Message);

/// <summary>The answer to a batch: events stored now, events the server already had, events refused (never to be sent again).</summary>
public sealed record EventAnswer(int Stored, int Duplicates, List<EventRefusal> Refused);

/// <summary>The bounds of an event batch; both ends keep to them.</summary>
public static class EventLimits
{
    public const int MaxEvents = 500;
    public const int MaxBatchBytes = 256 * 1024;
    public const int MaxParameters = 8;
    public const int MaxNameChars = 64;
    public const int MaxStringChars = 100;
    public const int MaxRunChars = 64;
    public const int IdChars = 32;
    /// <summary>How far ahead of the server's clock an event's time may be.</summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(1);

    public const string Int = "int", Long = "long", Double = "double", String = "string";
}
