namespace Korvo.ServiceProviders;

/// <summary>How the attribution service is started.</summary>
public sealed record AttributionConfig(string AppToken, bool Production, string LogLevel, bool EventBuffering, double DelayStartSeconds, long? SecretId, long[]? SecretParts);

/// <summary>Where an install came from, as the attribution service reports it; absent values are null.</summary>
public sealed record Attribution(string? TrackerName, string? Network, string? Campaign, string? Adgroup, string? Creative);

/// <summary>The attribution service: started once, tracks events by token, takes the push token, reports attribution changes.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service; <paramref name="attributionChanged"/> is called (on another thread) when the attribution is known or changes.</summary>
    void Start(AttributionConfig config, Action<Attribution> attributionChanged);
    void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters, IReadOnlyList<KeyValuePair<string, string>> partnerParameters);
    void SetDeviceToken(string pushToken);
}
