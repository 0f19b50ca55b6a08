namespace Korvo.ServiceProviders;

/// <summary>The analytics platform's event service: events with typed parameters, user properties, the collection switch.</summary>
public interface IAnalyticsService
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, ReadOnlySpan<ServiceParameter> parameters);
    void SetUserProperty(string name, string? value);
}

/// <summary>The engine vendor's analytics: custom events with a data dictionary; answers a result code (0 is ok).</summary>
public interface IVendorAnalyticsService
{
    int CustomEvent(string name, IReadOnlyDictionary<string, object>? data);
}

/// <summary>The app-events service of the social network's SDK.</summary>
public interface IAppEventsService
{
    bool IsInitialized { get; }
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
