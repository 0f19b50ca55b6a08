namespace Korvo.ServiceProviders;

/// <summary>
/// What every remote-configuration provider keeps: the values of the last good fetch, the values made active
/// from them, the declared defaults, and the last fetch's outcome. Answers arrive on a pool thread while the
/// game reads on the main thread, so everything is guarded by one lock and reads may come from any thread.
/// </summary>
public sealed class RemoteValueTables
{
    private readonly object gate = new();
    private Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private RemoteFetchStatus status = RemoteFetchStatus.Success;
    private RemoteFailureReason reason = RemoteFailureReason.None;
    private double lastFetchTime;

    public RemoteFetchStatus LastFetchStatus { get { lock (gate) return status; } }
    public RemoteFailureReason LastFailureReason { get { lock (gate) return reason; } }
    public double LastFetchTime { get { lock (gate) return lastFetchTime; } }
    public IReadOnlyCollection<string> ActivatedKeys { get { lock (gate) return active.Keys.ToArray(); } }

    /// <summary>A good fetch: its values replace the fetched ones (not yet active); <paramref name="realTime"/> in seconds since start-up.</summary>
    public void Fetched(Dictionary<string, string> values, double realTime)
    {
        lock (gate)
        {
            fetched = values;
            status = RemoteFetchStatus.Success;
            reason = RemoteFailureReason.None;
            lastFetchTime = realTime;
        }
    }

    /// <summary>A failed fetch: the values stay as they were.</summary>
    public void Failed()
    {
        lock (gate) { status = RemoteFetchStatus.Failure; reason = RemoteFailureReason.Error; }
    }

    /// <summary>Makes the fetched values the active ones; returns how many there are.</summary>
    public int Activate()
    {
        lock (gate)
        {
            active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            return active.Count;
        }
    }

    /// <summary>An active value, else the declared default, else empty.</summary>
    public RemoteValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return new RemoteValue(v, RemoteValueSource.Remote);
            if (defaults.TryGetValue(key, out var d)) return new RemoteValue(d, RemoteValueSource.Default);
        }
        return RemoteValue.Empty;
    }

    /// <summary>Declares the defaults in the service's text form; returns the (key, text) pairs set.</summary>
    public List<(string Key, string Text)> SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        var set = new List<(string, string)>(values.Count);
        lock (gate)
            foreach (var (key, value) in values)
            {
                string text = LocalRemoteConfig.TextOf(value);
                defaults[key] = text;
                set.Add((key, text));
            }
        return set;
    }
}
