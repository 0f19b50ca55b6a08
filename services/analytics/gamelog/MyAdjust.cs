using Engine;
using ExternalModules.GameLog;
using Korvo.Extension;
using Korvo.ServiceProviders;

namespace ExternalModules.AdjustTracking;

/// <summary>
/// Starts the attribution service, sends the events that have an attribution token and turns attribution
/// changes into platform events and user properties. The app token and the secret come from the build values
/// and are never logged. A secret shorter than its five numbers is an error naming the field; the service then
/// starts without a secret.
/// </summary>
public static class MyAdjust
{
    public const double DelayStartSeconds = 3.5;

    public static void StartAdjust()
    {
        var build = ServiceBuildValues.Current;
        long? secretId = null;
        long[]? parts = null;
        if (build.AdjustSecrets.Length >= 5)
        {
            secretId = build.AdjustSecrets[0];
            parts = build.AdjustSecrets[1..5];
        }
        else Log.Error($"MyAdjust: BuildConfigs.AdjustSecrets has {build.AdjustSecrets.Length} numbers, needs 5 (the secret id and its four parts); starting without a secret");
        var config = new AttributionConfig(build.AdjustKey, Production: true, LogLevel: "debug", EventBuffering: true, DelayStartSeconds, secretId, parts);
        // The service calls back on its own thread: take the event service now, not from there.
        var analytics = OutsideServices.Current.Analytics;
        OutsideServices.Current.Attribution.Start(config, a => AttributionChangedCallback(analytics, a));
    }

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object> eventData) =>
        LogEvent(OutsideServices.Current.Attribution, ServiceBuildValues.Current.EnableAdjust, eventName, eventData.ToArray());

    internal static void LogEvent(IAttributionService service, bool enableAdjust, string eventName, KeyValuePair<string, object>[] eventData)
    {
        if (!enableAdjust) return;
        string token = RkGameLogCode.GetAdjustToken(eventName);
        if (token.Length == 0) return;
        SimpleLog.Log("Adjust log event", eventName);
        var ps = new List<KeyValuePair<string, string>>(eventData.Length);
        foreach (var (k, v) in eventData) ps.Add(new(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        service.TrackEvent(token, ps, ps);
    }

    /// <summary>The attribution is known or changed: two platform events and four user properties.</summary>
    public static void AttributionChangedCallback(Attribution attribution) => AttributionChangedCallback(OutsideServices.Current.Analytics, attribution);

    private static void AttributionChangedCallback(IAnalyticsService analytics, Attribution attribution)
    {
        SimpleLog.Log("Attribution changed!");
        var data = new List<KeyValuePair<string, object?>>
        {
            new("medium", attribution.TrackerName ?? ""),
            new("source", attribution.Network ?? ""),
            new("campaign", attribution.Campaign ?? ""),
            new("group_id", attribution.Adgroup ?? ""),
            new("creative_name", attribution.Creative ?? ""),
        };
        var pairs = data.Select(p => new KeyValuePair<string, object>(p.Key, p.Value!)).ToArray();
        RkGameLog.FirebaseLogEvent(analytics, "campaign_details", pairs);
        RkGameLog.FirebaseLogEvent(analytics, "app_open", pairs);
        analytics.SetUserProperty("network", attribution.Network ?? "");
        analytics.SetUserProperty("campaign", attribution.Campaign ?? "");
        analytics.SetUserProperty("adgroup", attribution.Adgroup ?? "");
        analytics.SetUserProperty("creative", attribution.Creative ?? "");
    }
}
