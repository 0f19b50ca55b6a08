using System.Globalization;
using System.Text.Json;
using Engine;
using Korvo.StandIns;
using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

/// <summary>
/// The local stand-in of the remote-configuration service. A fetch reads "remote_config.json" from the data
/// folder: one flat object whose strings, numbers and booleans are the values (objects and lists as their
/// JSON text). A missing file is a fetch that delivers no keys. A value that cannot be one (null) is an error
/// naming the file and the key, and only that key is left out; a file that is not JSON fails the fetch with
/// an error naming the file and the line. The file is only ever read.
/// <para>The settings' "remote_config" section, call "fetch", tells how it answers: "ok" delivers, "fail"
/// ends with a failed status, "timeout" fails the call with a time-out error, "never" never answers; after
/// its delay on the real-time clock (see <see cref="StandInClock"/>). Answers arrive on a pool thread.</para>
/// <para>Threading rules: the values are kept in <see cref="RemoteValueTables"/> (one lock); reads may come from any thread.</para>
/// <para>Every fetch, activation and defaults installation is recorded in "analytics/remote_config.jsonl".</para>
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigProvider
{
    public const string Service = "remote_config";
    public const string FileName = "remote_config.json";
    /// <summary>What the file is called in error lines: "Remote config '…/remote_config.json' field 'x': …".</summary>
    public const string Noun = "Remote config";

    private readonly RemoteValueTables values = new();
    private readonly string filePath;
    private readonly ServiceSection settings;
    private readonly StandInJournal journal;
    private readonly Runtime runtime;

    public LocalRemoteConfig(string dataFolder, ServiceSection settings, StandInJournal journal)
    {
        filePath = Path.Combine(dataFolder, FileName);
        this.settings = settings;
        this.journal = journal;
        runtime = Runtime.Current;
    }

    public RemoteFetchStatus LastFetchStatus => values.LastFetchStatus;
    public RemoteFailureReason LastFailureReason => values.LastFailureReason;
    public double LastFetchTime => values.LastFetchTime;
    public IReadOnlyCollection<string> ActivatedKeys => values.ActivatedKeys;

    public TokenWait FetchAsync(TimeSpan cacheExpiration)
    {
        var behaviour = settings.Call("fetch");
        journal.Record(Service, "fetch", "fetch", new[]
        {
            new JournalParam("expiration_minutes", cacheExpiration.TotalMinutes),
            new JournalParam("answer", CallBehaviour.NameOf(behaviour.Answer)),
        });
        var token = new TokenWait();
        StandInClock.Current.Answer(behaviour, answer =>
        {
            switch (answer)
            {
                case CallAnswer.Ok: Deliver(); token.SetFinished(); break;
                case CallAnswer.Fail: values.Failed(); token.SetFinished(); break;
                default: token.SetException(new TimeoutException($"{Service}: the fetch timed out")); break;
            }
        });
        return token;
    }

    public void Activate()
    {
        int n = values.Activate();
        journal.Record(Service, "activate", "activate", new[] { new JournalParam("keys", n) });
    }

    public RemoteValue GetValue(string key) => values.GetValue(key);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var set = values.SetDefaults(defaults);
        journal.Record(Service, "defaults", "defaults", set.Select(p => new JournalParam(p.Key, p.Text)).ToArray());
    }

    private void Deliver()
    {
        var read = ReadFile(out var error);
        if (read == null) values.Failed();
        else values.Fetched(read, runtime.Clock.RealtimeSinceStartup);
        if (error != null) Log.Error(error);
    }

    /// <summary>The file's values; null when the file is there but unreadable (the error says why).</summary>
    private Dictionary<string, string>? ReadFile(out string? error)
    {
        error = null;
        if (!File.Exists(filePath)) return new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var errors = new ContentErrors(Noun, filePath);
            errors.AddFile($"could not be read ({e.Message}); the fetch failed, defaults stay");
            error = errors.Lines[0];
            return null;
        }
        return ReadValues(text, new ContentErrors(Noun, filePath), out error);
    }

    /// <summary>
    /// The values of one flat JSON object, as every remote-config provider reads them: strings as they are,
    /// numbers as written, booleans "true"/"false", objects and lists as their JSON text; null leaves its key
    /// out, a repeated key keeps the first. Null when the text is not one JSON object (the error says why).
    /// </summary>
    public static Dictionary<string, string>? ReadValues(string text, ContentErrors errors, out string? error)
    {
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            errors.AddFile($"{(e.LineNumber is long l ? $"line {l + 1}" : "")}: {ContentJson.ReasonOf(e)}; the fetch failed, defaults stay");
            error = errors.Lines[0];
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.AddFile("must be one flat object of keys and values; the fetch failed, defaults stay");
                error = errors.Lines[0];
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(p.Name)) { errors.Add(p.Name, "appears twice; the first is used"); continue; }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.Object: case JsonValueKind.Array: values[p.Name] = p.Value.GetRawText(); break;
                    default: errors.Add(p.Name, "null is not a value; the key keeps its default"); break;
                }
            }
            if (errors.Any) error = string.Join("\n", errors.Lines);
        }
        return values;
    }

    /// <summary>The service's text of a default: invariant numbers, lower-case booleans.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
