using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// POST /v1/events: a batch of one install's analytics events under its bearer token (401 without). A batch
/// that is malformed, too large (over <see cref="EventLimits.MaxBatchBytes"/> bytes or
/// <see cref="EventLimits.MaxEvents"/> events) or not the token's player's is refused whole (400/413). Otherwise
/// each event is checked on its own (<see cref="EventChecks"/>): the good ones are stored, ids the server
/// already holds count as duplicates, and the bad ones and those over the player's daily quota come back named
/// in <see cref="EventAnswer.Refused"/>, never stored. The client treats all three as delivered.
/// </summary>
public static class EventRoutes
{
    public const string Path = "/v1/events";

    public static void Map(WebApplication app, ISyncStorage sync, IEventStorage events, BackendOptions options)
    {
        app.MapPost(Path, async (HttpContext c) =>
        {
            var player = TokenAuth.Authenticate(c, sync);
            if (player == null) return SyncRoutes.Unauthorized();
            var (body, refusal) = await Wire.Read<EventBatch>(c.Request, EventLimits.MaxBatchBytes);
            if (refusal != null) return refusal;
            if (EventChecks.Batch(body, player) is { } bad) return Wire.Error(bad);
            var now = DateTimeOffset.UtcNow;
            var refused = new List<EventRefusal>();
            var good = new List<(int, StudioEvent)>(body!.Events.Count);
            for (int i = 0; i < body.Events.Count; i++)
            {
                if (EventChecks.Event(body.Events[i], i, now, options.EventsDays) is { } why) refused.Add(why);
                else good.Add((i, body.Events[i]));
            }
            var result = events.Store(player, body.Dropped, good, SqliteEventStorage.DayOf(now.ToUnixTimeMilliseconds()), options.EventsQuotaPerDay);
            foreach (int i in result.OverQuota)
                refused.Add(new EventRefusal(i, body.Events[i].Id, $"events[{i}]", $"over the player's {options.EventsQuotaPerDay} events a day"));
            refused.Sort((a, b) => a.Index.CompareTo(b.Index));
            return Wire.Json(new EventAnswer(result.Stored, result.Duplicates, refused));
        });
    }
}
