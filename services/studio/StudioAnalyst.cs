using System.Text.Json;
using Korvo.AnalyticsSystem;
using Korvo.AnalyticsSystem.Base;
using Studio.Wire;

namespace Korvo.Studio;

/// <summary>
/// The studio's own analyst behind the analytics manager: it gets the same calls, names and parameters as the
/// other analysts and turns each event into a <see cref="StudioEvent"/> (a random id, this run's id, the real
/// time in Unix milliseconds, the parameters with their kinds in the given order) for the outbox. Nothing else
/// goes with it: no device name, no user property, no text the game did not put in the event. Main thread; the
/// call costs a copy and a lock.
/// </summary>
public sealed class StudioAnalyst : IAnalyst
{
    private EventOutbox? outbox;
    private string run = "";

    /// <summary>Where this analyst's events go and the run id they carry; set once by <see cref="StudioAnalytics"/>.</summary>
    public void Use(EventOutbox target, string runId)
    {
        outbox = target;
        run = runId;
    }

    public override void LogEvent(string name) => Add(name, Array.Empty<ParameterObject>());

    public override void LogEvent(string name, ParameterObject parameter) => Add(name, new[] { parameter });

    public override void LogEvent(string name, List<ParameterObject> listParameter) => Add(name, listParameter);

    /// <summary>One of the studio's own events (texts only), which the other analysts do not get.</summary>
    public void LogOwn(string name, params (string name, string value)[] parameters)
    {
        if (outbox == null) return;
        Put(name, parameters.Select(p => new EventParameter(p.name, EventLimits.String, JsonSerializer.SerializeToElement(p.value))).ToList());
    }

    private void Add(string name, IReadOnlyList<ParameterObject> parameters)
    {
        if (outbox == null) return;
        var list = new List<EventParameter>(parameters.Count);
        foreach (var p in parameters)
        {
            string? kind = p.value switch
            {
                int => EventLimits.Int,
                long => EventLimits.Long,
                double => EventLimits.Double,
                string => EventLimits.String,
                _ => null,
            };
            if (kind != null) list.Add(new EventParameter(p.name, kind, JsonSerializer.SerializeToElement(p.value, p.value!.GetType())));
        }
        Put(name, list);
    }

    private void Put(string name, List<EventParameter> parameters) =>
        outbox!.Add(new StudioEvent(Guid.NewGuid().ToString("N"), run, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), name, parameters));
}
