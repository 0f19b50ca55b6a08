namespace Korvo.ServiceProviders;

/// <summary>A subscription state of the push service.</summary>
public sealed record PushSubscriptionState(string UserId, string PushToken, bool Subscribed);

/// <summary>A change of subscription, from one state to the next.</summary>
public sealed record PushSubscriptionChange(PushSubscriptionState From, PushSubscriptionState To)
{
    public override string ToString() => $"from {{user {From.UserId}, subscribed {From.Subscribed}}} to {{user {To.UserId}, subscribed {To.Subscribed}}}";
}

/// <summary>The push-notification service: started with the application id; reports subscription changes (on another thread).</summary>
public interface IPushService
{
    void Start(string appId, Action<object> notificationReceived, Action<object> notificationOpened, Action<PushSubscriptionChange> subscriptionChanged);
    /// <summary>The current subscription's push token; empty before registration.</summary>
    string CurrentPushToken { get; }
}
