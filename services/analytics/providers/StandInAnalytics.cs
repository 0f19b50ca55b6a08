using Korvo.StandIns;

namespace Korvo.ServiceProviders;

/// <summary>
/// Local stand-in of the analytics platform's event service: every event, user property and collection
/// switch is one line of "analytics/firebase.jsonl". Calls made while collection is off are recorded and
/// marked "before_collection". Any thread may call; the journal copies at the call.
/// </summary>
public sealed class StandInAnalytics(StandInJournal journal) : IAnalyticsService
{
    public const string Service = "firebase";
    private volatile bool collecting;

    public bool Collecting => collecting;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collecting = enabled;
        journal.Record(Service, "collection", enabled ? "on" : "off");
    }

    public void LogEvent(string name, ReadOnlySpan<ServiceParameter> parameters)
    {
        var copy = new JournalParam[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) copy[i] = new JournalParam(parameters[i].Name, parameters[i].Value);
        journal.Record(Service, "event", name, copy, !collecting);
    }

    public void SetUserProperty(string name, string? value) =>
        journal.Record(Service, "property", name, new[] { new JournalParam("value", value) }, !collecting);
}

/// <summary>Local stand-in of the engine vendor's analytics: each custom event is one line of "analytics/engine_analytics.jsonl"; answers 0.</summary>
public sealed class StandInVendorAnalytics(StandInJournal journal) : IVendorAnalyticsService
{
    public const string Service = "engine_analytics";

    public int CustomEvent(string name, IReadOnlyDictionary<string, object>? data)
    {
        var ps = new JournalParam[data?.Count ?? 0];
        int i = 0;
        if (data != null) foreach (var (k, v) in data) ps[i++] = new JournalParam(k, v);
        journal.Record(Service, "event", name, ps);
        return 0;
    }
}

/// <summary>
/// Local stand-in of the social network's app events: settings section "facebook", field "initialized"
/// (default true); each event is one line of "analytics/facebook.jsonl".
/// </summary>
public sealed class StandInAppEvents(ServiceSection settings, StandInJournal journal) : IAppEventsService
{
    public const string Service = "facebook";

    public bool IsInitialized { get; } = settings.GetBool("initialized", true);

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        var ps = new JournalParam[parameters?.Count ?? 0];
        int i = 0;
        if (parameters != null) foreach (var (k, v) in parameters) ps[i++] = new JournalParam(k, v);
        journal.Record(Service, "event", name, ps);
    }
}
