using Korvo.StandIns;

namespace Korvo.ServiceProviders;

/// <summary>
/// Local stand-in of the attribution service. Settings section "adjust": call "start" (after its answer "ok"
/// and the configured delayed start, the attribution is reported once) and the fields "attribution_tracker",
/// "attribution_network", "attribution_campaign", "attribution_adgroup", "attribution_creative" (absent →
/// not reported). Start, events and the push token are lines of "analytics/adjust.jsonl"; the app token and
/// the secret are never written, only whether they were given.
/// </summary>
public sealed class StandInAttribution(ServiceSection settings, StandInJournal journal) : IAttributionService
{
    public const string Service = "adjust";

    public void Start(AttributionConfig config, Action<Attribution> attributionChanged)
    {
        var behaviour = settings.Call("start");
        journal.Record(Service, "start", "start", new[]
        {
            new JournalParam("app_token_set", config.AppToken.Length > 0),
            new JournalParam("secret_set", config.SecretId.HasValue),
            new JournalParam("environment", config.Production ? "production" : "sandbox"),
            new JournalParam("delay_start", config.DelayStartSeconds),
            new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)),
        });
        var attribution = Configured();
        if (attribution == null || behaviour.Answer != CallAnswer.Ok) return;
        StandInClock.Current.Answer(behaviour with { Delay = behaviour.Delay + config.DelayStartSeconds }, _ => attributionChanged(attribution));
    }

    public void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters, IReadOnlyList<KeyValuePair<string, string>> partnerParameters)
    {
        var ps = new JournalParam[callbackParameters.Count + 1];
        ps[0] = new JournalParam("token", eventToken);
        for (int i = 0; i < callbackParameters.Count; i++) ps[i + 1] = new JournalParam(callbackParameters[i].Key, callbackParameters[i].Value);
        journal.Record(Service, "event", eventToken, ps);
    }

    public void SetDeviceToken(string pushToken) =>
        journal.Record(Service, "push_token", "push_token", new[] { new JournalParam("length", pushToken.Length) });

    private Attribution? Configured()
    {
        string[] fields = { "attribution_tracker", "attribution_network", "attribution_campaign", "attribution_adgroup", "attribution_creative" };
        if (!fields.Any(settings.Has)) return null;
        return new Attribution(settings.GetString(fields[0]), settings.GetString(fields[1]), settings.GetString(fields[2]), settings.GetString(fields[3]), settings.GetString(fields[4]));
    }
}
