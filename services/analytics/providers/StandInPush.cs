using System.Text.Json;
using Engine;
using Korvo.StandIns;

namespace Korvo.ServiceProviders;

/// <summary>
/// Local stand-in of the push-notification service. Start registers the device: after the settings' "push"
/// call "start" answers "ok" (and its delay), one subscription change reports the user id and push token.
/// Both are made once and kept in "analytics/push_device.json", so they stay the same across runs, unless
/// the settings' fields "user_id" and "push_token" set them ("" to report an empty one). "fail", "timeout" and
/// "never" register nothing. Start and the change are lines of "analytics/push.jsonl"; the push token itself
/// is not written, only its length.
/// </summary>
public sealed class StandInPush(ServiceSection settings, StandInJournal journal, string folder) : IPushService
{
    public const string Service = "push";
    public const string DeviceFile = "push_device.json";

    private volatile string currentToken = "";

    public string CurrentPushToken => currentToken;

    public void Start(string appId, Action<object> notificationReceived, Action<object> notificationOpened, Action<PushSubscriptionChange> subscriptionChanged)
    {
        var behaviour = settings.Call("start");
        journal.Record(Service, "start", "start", new[]
        {
            new JournalParam("app_id_set", appId.Length > 0),
            new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)),
        });
        StandInClock.Current.Answer(behaviour, answer =>
        {
            if (answer != CallAnswer.Ok) return;
            var (user, token) = Device();
            user = settings.GetString("user_id", user) ?? user;
            token = settings.GetString("push_token", token) ?? token;
            currentToken = token;
            var change = new PushSubscriptionChange(new PushSubscriptionState("", "", false), new PushSubscriptionState(user, token, token.Length > 0));
            journal.Record(Service, "subscription", "subscription_changed", new[]
            {
                new JournalParam("user_id", user), new JournalParam("token_length", token.Length), new JournalParam("subscribed", change.To.Subscribed),
            });
            subscriptionChanged(change);
        });
    }

    /// <summary>The stand-in device's ids, made on the first run and read back after.</summary>
    private (string User, string Token) Device()
    {
        string path = Path.Combine(folder, DeviceFile);
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var root = doc.RootElement;
                if (root.TryGetProperty("user_id", out var u) && root.TryGetProperty("push_token", out var t) && u.GetString() is { Length: > 0 } us && t.GetString() is { } ts)
                    return (us, ts);
                Log.Error($"Push stand-in '{path}': needs \"user_id\" and \"push_token\"; making new ones");
                AtomicFile.KeepAside(path);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Push stand-in '{path}': could not be read ({e.Message}); making new ones");
            try { AtomicFile.KeepAside(path); } catch (IOException) { }
        }
        var made = (Guid.NewGuid().ToString("D"), Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant());
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["user_id"] = made.Item1, ["push_token"] = made.Item2 })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Push stand-in '{path}': could not be written ({e.Message})"); }
        return made;
    }
}
