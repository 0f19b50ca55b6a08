using System.Net.Http.Headers;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.Sync;
using Korvo.TokenWaitSystem;

namespace Korvo.ServiceProviders;

/// <summary>
/// The remote-configuration service answered by the studio backend: a fetch is one GET /v1/config under the
/// install's sync token (the one <see cref="SyncAccount"/> keeps in <see cref="SaveUltra.PlayerPrefs"/> for this
/// server). Its flat object's values convert exactly as the local provider's file does
/// (<see cref="LocalRemoteConfig.ReadValues"/>).
/// <list type="bullet">
/// <item>No token for this server yet (the sync registers after login, and the boot's fetch may come first),
/// no connection, a non-2xx answer or a body that is not one JSON object: the fetch ends with a failed status,
/// never a success without data; the defaults stay.</item>
/// <item>No answer within <see cref="RequestTimeout"/>: the call fails with a time-out error (also a failed fetch).</item>
/// <item>An answer larger than the sync client's ceiling (<see cref="AnswerBody"/>) is not read to its end: a failed fetch.</item>
/// </list>
/// Neither the token nor a body is ever put in a log line. Answers arrive on a pool thread; the values are kept
/// in <see cref="RemoteValueTables"/>, so reads may come from any thread.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfigProvider, IDisposable
{
    public const string Noun = "Remote config";

    private readonly RemoteValueTables values = new();
    private readonly HttpClient http;
    private readonly Runtime runtime;

    public HttpRemoteConfig(string serverUrl, TimeSpan? requestTimeout = null)
    {
        if (!Uri.TryCreate(serverUrl.TrimEnd('/') + "/", UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"remote config server '{serverUrl}' is not an http(s) address");
        BaseUrl = uri;
        RequestTimeout = requestTimeout ?? SyncServer.DefaultRequestTimeout;
        http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = uri,
            Timeout = Timeout.InfiniteTimeSpan,
        };
        runtime = Runtime.Current;
    }

    public Uri BaseUrl { get; }
    public TimeSpan RequestTimeout { get; }

    public RemoteFetchStatus LastFetchStatus => values.LastFetchStatus;
    public RemoteFailureReason LastFailureReason => values.LastFailureReason;
    public double LastFetchTime => values.LastFetchTime;
    public IReadOnlyCollection<string> ActivatedKeys => values.ActivatedKeys;

    /// <summary>Starts the request; called on the main thread, where the install's preferences are read.</summary>
    public TokenWait FetchAsync(TimeSpan cacheExpiration)
    {
        var token = new TokenWait();
        var account = SaveUltra.PlayerPrefs.LoadObject<SyncAccount.AccountDM>(SyncAccount.PrefsKey, null);
        string? bearer = account != null && account.server == BaseUrl.ToString() && account.token.Length > 0 ? account.token : null;
        _ = Task.Run(async () =>
        {
            if (bearer == null)
            {
                Fail($"this install has no token for {BaseUrl} yet (the sync registers it after login)");
                token.SetFinished();
                return;
            }
            using var timeout = new CancellationTokenSource(RequestTimeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "v1/config");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                byte[]? body = await AnswerBody.Read(response, AnswerBody.DefaultMaxBytes, timeout.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) Fail($"the server answered {(int)response.StatusCode}");
                else if (body == null) Fail(AnswerBody.TooLarge(AnswerBody.DefaultMaxBytes));
                else Deliver(System.Text.Encoding.UTF8.GetString(body));
                token.SetFinished();
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                Fail($"no answer within {RequestTimeout.TotalSeconds:0.#} s");
                token.SetException(new TimeoutException($"{Noun}: GET /v1/config on {BaseUrl} timed out"));
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                Fail($"no connection: {e.Message}");
                token.SetFinished();
            }
        });
        return token;
    }

    public void Activate() => values.Activate();

    public RemoteValue GetValue(string key) => values.GetValue(key);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => values.SetDefaults(defaults);

    public void Dispose() => http.Dispose();

    private void Deliver(string text)
    {
        var read = LocalRemoteConfig.ReadValues(text, new ContentErrors(Noun, BaseUrl + "v1/config"), out var error);
        if (read == null)
        {
            Fail("the answer is not one JSON object");
            if (error != null) Log.Error(error);
            return;
        }
        values.Fetched(read, runtime.Clock.RealtimeSinceStartup);
        if (error != null) Log.Error(error);
    }

    private void Fail(string why)
    {
        values.Failed();
        Log.Error($"{Noun} from {BaseUrl}: {why}; the fetch failed, defaults stay");
    }
}
