using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

public enum RemoteFetchStatus { Success, Failure, Pending }

public enum RemoteFailureReason { None, Error, Throttled }

/// <summary>
/// The remote-configuration service, as the program uses it: fetch with a cache expiration, read the last
/// fetch's status, activate what was fetched, list the activated keys, read a value. Values the program
/// installs as defaults answer until a fetched value replaces them.
/// </summary>
public interface IRemoteConfigProvider
{
    /// <summary>
    /// Starts a fetch. The token finishes (on another thread) when the fetch has ended: plainly when the
    /// service answered, whatever its status; with an error when the call itself failed or timed out.
    /// </summary>
    TokenWait FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchStatus LastFetchStatus { get; }
    RemoteFailureReason LastFailureReason { get; }
    /// <summary>Real-time seconds at which the last successful fetch ended (0 before one).</summary>
    double LastFetchTime { get; }

    /// <summary>Makes the last fetched values the active ones.</summary>
    void Activate();

    /// <summary>The keys of the active values.</summary>
    IReadOnlyCollection<string> ActivatedKeys { get; }

    /// <summary>The active value of a key, else its installed default, else <see cref="RemoteValue.Empty"/>.</summary>
    RemoteValue GetValue(string key);

    /// <summary>Installs (adds or replaces) default values; their text form is what <see cref="GetValue"/> reads.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
}
