using System.Collections.Concurrent;
using ExternalModules.AdjustTracking;
using Engine;
using Korvo.Extension;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;
using Korvo.ThreadUtilitySystem;

namespace ExternalModules.GameLog;

/// <summary>
/// The ad library's own event log: straight to the analytics platform (not through the analytics manager),
/// with a rolling "last_event" user property, attribution for events that have a token, and the social
/// network's app events when the remote "log_facebook" allows it.
/// <para>Threading rules: the caller's data is copied at the call. The sending runs on one worker thread in
/// posting order (<see cref="GameLogWorker"/>): the last-events list, the property, the event, attribution.
/// Then the app-events step runs on the main thread, through the main-thread queue, in the same order.
/// The last-events list keeps only the <see cref="MAX_LAST_EVENT"/> names it reads.</para>
/// <para>Failures: a parameter without a value is sent as empty text, with an error naming the event and the
/// parameter; a repeated parameter name keeps the first, with a warning. An error while sending is logged and
/// the app-events step still runs.</para>
/// </summary>
public static class RkGameLog
{
    public const int MAX_LAST_EVENT = 5;
    public const int MAX_PROPERTY_LENGTH = 36;

    private static LastEvents State => Runtime.Current.Service<LastEvents>();

    /// <summary>The names of the last events, oldest first (at most five).</summary>
    public static IReadOnlyList<string> lastEvents => State.Snapshot();

    /// <summary>Waits until every event posted so far has been sent by the worker (checks, tests); false on time-out.</summary>
    public static bool WaitSent(TimeSpan timeout) => GameLogWorker.Current.WaitIdle(timeout);

    public static void LogAdEvent(string eventName, string buttonName, IReadOnlyDictionary<string, object?>? customData = null)
    {
        var data = new List<KeyValuePair<string, object?>>(1 + (customData?.Count ?? 0)) { new("button_name", buttonName) };
        if (customData != null) foreach (var p in customData) data.Add(p);
        BaseLog(eventName, data, true);
    }

    public static void LogAdRetry(int time) => BaseLog(RkGameLogCode.retry_ad, new List<KeyValuePair<string, object?>>(1) { new("retry_time", time) }, true);

    public static void ShowAdNetwork(string network) => BaseLog(RkGameLogCode.show_ad_network, new List<KeyValuePair<string, object?>>(1) { new("network", network) }, true);

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? customData) =>
        BaseLog(eventName, customData == null ? null : new List<KeyValuePair<string, object?>>(customData), true);

    public static void LogUserProperty(string key, string value) => OutsideServices.Current.Analytics.SetUserProperty(key, value);

    /// <summary>Posts the event to the sending worker; <paramref name="data"/> is taken as it is now.</summary>
    public static void BaseLog(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? data, bool sendToAdjust)
    {
        var pairs = Pairs(eventName, data);
        var state = State;
        // Everything the worker needs is taken here, on the caller's thread.
        var analytics = OutsideServices.Current.Analytics;
        var attribution = sendToAdjust && ServiceBuildValues.Current.EnableAdjust ? OutsideServices.Current.Attribution : null;
        GameLogWorker.Current.Post(() =>
        {
            try
            {
                string property = state.Add(eventName);
                if (SimpleLog.TEST_MODE) SimpleLog.Log("last event: " + property);
                analytics.SetUserProperty("last_event", property);
                FirebaseLogEvent(analytics, eventName, pairs);
                if (attribution != null) MyAdjust.LogEvent(attribution, true, eventName, pairs);
            }
            catch (Exception e)
            {
                SimpleLog.Log("RkGameLog: remove failed");
                Log.Error($"RkGameLog: sending '{eventName}' failed: {e.GetType().Name}: {e.Message}");
            }
            ThreadUtility.ExecuteInMainThread(() => LogFacebook(eventName, pairs));
        });
    }

    /// <summary>One platform event with one parameter per pair: integers, floats, texts; anything else as its text.</summary>
    public static void FirebaseLogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? data) =>
        FirebaseLogEvent(OutsideServices.Current.Analytics, name, data == null ? Array.Empty<KeyValuePair<string, object>>() : Pairs(name, data));

    internal static void FirebaseLogEvent(IAnalyticsService service, string name, KeyValuePair<string, object>[] data)
    {
        if (data.Length == 0) { service.LogEvent(name, ReadOnlySpan<ServiceParameter>.Empty); return; }
        var ps = new ServiceParameter[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            var (k, v) = data[i];
            ps[i] = new ServiceParameter(k, v switch
            {
                int n => (long)n,
                long l => l,
                float f => (double)f,
                double d => d,
                string s => s,
                _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
            });
        }
        service.LogEvent(name, ps);
    }

    /// <summary>To the social network's app events when the remote "log_facebook" is above 0 and its SDK is up. Main thread.</summary>
    public static void LogFacebook(string eventName, IReadOnlyList<KeyValuePair<string, object>> data)
    {
        if (MyFirebase.GetRemoteConfigInt(MyFirebase.LOG_FACEBOOK, 0) <= 0) return;
        var appEvents = OutsideServices.Current.AppEvents;
        if (!appEvents.IsInitialized) return;
        var parameters = new Dictionary<string, object>(data.Count);
        foreach (var (k, v) in data) parameters.TryAdd(k, v);
        appEvents.LogAppEvent(eventName, null, parameters);
    }

    /// <summary>The data as the worker will send it: copied, the first of each name, absent values as empty text.</summary>
    private static KeyValuePair<string, object>[] Pairs(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? data)
    {
        if (data == null || data.Count == 0) return Array.Empty<KeyValuePair<string, object>>();
        var list = new List<KeyValuePair<string, object>>(data.Count);
        foreach (var (k, v) in data)
        {
            bool repeated = false;
            foreach (var q in list) if (q.Key == k) { repeated = true; break; }
            if (repeated) { Log.Warning($"RkGameLog: event '{eventName}' parameter '{k}' given twice; the first is kept"); continue; }
            if (v == null) Log.Error($"RkGameLog: event '{eventName}' parameter '{k}' has no value; sent as empty text");
            list.Add(new KeyValuePair<string, object>(k, v ?? ""));
        }
        return list.ToArray();
    }

    /// <summary>The last event names of this run; changed only by the worker.</summary>
    private sealed class LastEvents
    {
        private readonly ConcurrentQueue<string> names = new();

        public IReadOnlyList<string> Snapshot() => names.ToArray();

        /// <summary>Adds a name (not the time and asset events) and returns the property text, oldest first.</summary>
        public string Add(string eventName)
        {
            if (eventName != RkGameLogCode.log_time && eventName != RkGameLogCode.asset_change)
            {
                names.Enqueue(eventName);
                while (names.Count > MAX_LAST_EVENT) names.TryDequeue(out _);
            }
            var last = names.ToArray();
            string t = "";
            for (int i = last.Length - 1; i >= 0; i--)
            {
                if (t.Length + last[i].Length + 1 >= MAX_PROPERTY_LENGTH) break;
                t = t.Length == 0 ? last[i] : last[i] + "|" + t;
            }
            return t;
        }
    }
}
