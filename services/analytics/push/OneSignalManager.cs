using System.Text.Json;
using Engine;
using Korvo.Extension;
using Korvo.ServiceProviders;

/// <summary>
/// Registers the device with the push service, keeps the player's push user id in the stored preferences and
/// hands the device's push token to attribution. Notifications are accepted and not acted on.
/// <para>An empty application id (the build's OneSignal key) is an error and nothing registers. A subscription
/// change that reports an empty user id keeps the stored one (logged). The record for the game's server is
/// prepared (<see cref="LastServerRecord"/>) and not sent: the game has no endpoint for it, so
/// "is_save_one_signal_user_id" is never set. The push service calls back on its own thread; the change is
/// handled on the main thread, through the main-thread queue.</para>
/// </summary>
public sealed class OneSignalManager : Component
{
    public const string ObjectName = "OneSignalManager";
    public const string PREF_ONE_SIGNAL_ID = "one_signal_user_id";
    public const string PREF_IS_SAVE_ONE_SIGNAL_ID = "is_save_one_signal_user_id";

    public static OneSignalManager? instance => Singleton<OneSignalManager>.Instance;

    public static bool is_initialized { get => Runtime.Current.Service<Flags>().Initialized; private set => Runtime.Current.Service<Flags>().Initialized = value; }

    /// <summary>The last record prepared for the game's server, as JSON text, or null.</summary>
    public string? LastServerRecord { get; private set; }

    public static OneSignalManager getInstance()
    {
        var live = instance;
        if (live != null) return live;
        var made = new GameObject(ObjectName).AddComponent<OneSignalManager>();
        return instance ?? made;
    }

    public void Init() => is_initialized = false;

    public void ReInit() { }

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this) { GameObject.Destroy(GameObject); return; }
        Singleton<OneSignalManager>.Claim(this, "");
    }

    protected override void OnDestroy() => Singleton<OneSignalManager>.Release(this);

    protected override void Start()
    {
        if (instance != this) return;
        string appId = ServiceBuildValues.Current.OneSignalKey;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Error("OneSignalManager: BuildConfigs.OneSignalKey is empty; push notifications are not registered");
            return;
        }
        OutsideServices.Current.Push.Start(appId, HandleNotificationReceived, HandleNotificationOpened,
            change => Korvo.ThreadUtilitySystem.ThreadUtility.ExecuteInMainThread(() => OneSignal_subscriptionObserver(change)));
        ReSendIdToServer();
        is_initialized = true;
    }

    public void HandleNotificationReceived(object notification) { }
    public void HandleNotificationOpened(object result) { }

    public void OneSignal_subscriptionObserver(PushSubscriptionChange stateChanges)
    {
        Log.Info("OneSignal_stateChanges: " + stateChanges);
        Log.Info("OneSignal_stateChanges.to.userId: " + stateChanges.To.UserId);
        Log.Info("OneSignal_stateChanges.to.subscribed: " + stateChanges.To.Subscribed);
        string token = OutsideServices.Current.Push.CurrentPushToken;
        if (ServiceBuildValues.Current.EnableAdjust && !string.IsNullOrEmpty(token)) OutsideServices.Current.Attribution.SetDeviceToken(token);
        string userId = stateChanges.To.UserId;
        if (string.IsNullOrEmpty(userId))
        {
            Log.Warning("OneSignalManager: the push service reported an empty user id; the stored one is kept");
            return;
        }
        var prefs = Runtime.Current.Prefs;
        prefs.SetString(PREF_ONE_SIGNAL_ID, userId);
        prefs.Save();
        SendIdToServer(userId);
    }

    /// <summary>Prepares the record {"one_signal_key": id} for the game's server; nothing is sent.</summary>
    public void SendIdToServer(string push_id)
    {
        LastServerRecord = JsonSerializer.Serialize(new Dictionary<string, string> { ["one_signal_key"] = push_id });
        SimpleLog.Log("OneSignal record for the server (not sent): " + LastServerRecord);
    }

    public void ReSendIdToServer()
    {
        var prefs = Runtime.Current.Prefs;
        string stored = prefs.GetString(PREF_ONE_SIGNAL_ID, "");
        if (stored.Length > 0 && prefs.GetInt(PREF_IS_SAVE_ONE_SIGNAL_ID, 0) <= 0) SendIdToServer(stored);
    }

    private sealed class Flags { public bool Initialized; }
}
