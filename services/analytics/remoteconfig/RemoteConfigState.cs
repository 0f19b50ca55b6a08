using Engine;
using Korvo.TokenWaitSystem;

namespace Korvo.RemoteConfigSystem;

/// <summary>
/// The remote values of one run: declared defaults, fetched values converted to the declared types, the keys
/// a fetch delivered and the run's one fetch token. Kept per runtime, so a new run (a test) starts clean.
/// Main thread only, like every use of it.
/// </summary>
internal sealed class RemoteConfigState
{
    public readonly Dictionary<string, object> DefaultConfig = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> RemoteConfig = new(StringComparer.Ordinal);
    public readonly HashSet<string> ListKeyRemoteConfig = new(StringComparer.Ordinal);
    public readonly TokenWait<FetchResult> TwFetchAsync = new(false);

    public static RemoteConfigState Current => Runtime.Current.Service<RemoteConfigState>();
}
