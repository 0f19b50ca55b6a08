using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine;
using Korvo.SaveUltraSystem;
using Studio.Wire;

namespace Korvo.Sync;

/// <summary>
/// The HTTP client of the studio backend. Every call runs on the worker pool and never throws: it ends
/// in a <see cref="SyncAnswer{T}"/>.
/// <list type="bullet">
/// <item>Each request is bounded by <see cref="RequestTimeout"/> (10 s, below the store's 15 s, so the
/// store hears why) from sending to the answer's last byte: reaching it cancels the request and answers
/// <see cref="SyncResult.Timeout"/>.</item>
/// <item>An answer is read up to <see cref="MaxAnswerBytes"/> only (the backend's body limit plus a margin):
/// a larger one, announced or streamed, fails the request and nothing of it is applied.</item>
/// <item>Documents, rows and registrations in an answer pass the checks the backend applies to uploads
/// (<see cref="WireChecks"/>); one refusal fails the whole answer, naming the field.</item>
/// <item>No connection, a 5xx, a refusal, or a 2xx whose body does not parse answer
/// <see cref="SyncResult.Failed"/> with the reason: never a success without data.</item>
/// <item>401 answers Failed, marked <see cref="SyncAnswer{T}.Unauthorized"/> so that the account can replace
/// the token, and is logged once for the life of this client (a stale token would otherwise repeat the line
/// every retry); 404 "no-data" answers <see cref="SyncResult.NoDataToSync"/>.</item>
/// </list>
/// Neither the token, nor the Authorization header, nor a body is ever put in a log line or a reason.
/// </summary>
public sealed class SyncServer : IDisposable
{
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private int unauthorizedLogged;

    public SyncServer(string baseUrl, TimeSpan? requestTimeout = null, int maxAnswerBytes = AnswerBody.DefaultMaxBytes)
    {
        if (maxAnswerBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxAnswerBytes), "the answer size limit must be positive");
        MaxAnswerBytes = maxAnswerBytes;
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"sync server '{baseUrl}' is not an http(s) address");
        BaseUrl = uri;
        RequestTimeout = requestTimeout ?? DefaultRequestTimeout;
        http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = uri,
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public Uri BaseUrl { get; }
    public TimeSpan RequestTimeout { get; }
    public int MaxAnswerBytes { get; }

    public Task<SyncAnswer<bool>> Health() => Send<bool>(HttpMethod.Get, "v1/health", null, null, _ => true);

    public Task<SyncAnswer<Registration>> Register() =>
        Send(HttpMethod.Post, "v1/players", null, null, b => Checked(Parse<Registration>(b), WireChecks.Registration));

    public Task<SyncAnswer<UploadAnswer>> PutUd(string token, string user, List<UdItem> items) =>
        Send(HttpMethod.Put, SyncPath(user, "ud"), token, new UdUpload(items), Parse<UploadAnswer>);

    public Task<SyncAnswer<UploadAnswer>> PutUr(string token, string user, List<UrItem> items) =>
        Send(HttpMethod.Put, SyncPath(user, "ur"), token, new UrUpload(items), Parse<UploadAnswer>);

    public Task<SyncAnswer<UdItems>> FetchUd(string token, string user, List<string> paths) =>
        Follow(after => Send(HttpMethod.Post, SyncPath(user, "ud/fetch"), token, new UdFetch(paths, after), ReadUd), p => p.Next, JoinUd);

    public Task<SyncAnswer<UrItems>> FetchUr(string token, string user, List<long> ids) =>
        Follow(after => Send(HttpMethod.Post, SyncPath(user, "ur/fetch"), token, new UrFetch(ids, after), ReadUr), p => p.Next, JoinUr);

    public Task<SyncAnswer<UdItems>> AllUd(string token, string user) =>
        Follow(after => Send(HttpMethod.Get, SyncPath(user, "ud") + AfterQuery(after), token, null, ReadUd), p => p.Next, JoinUd);

    public Task<SyncAnswer<UrItems>> AllUr(string token, string user) =>
        Follow(after => Send(HttpMethod.Get, SyncPath(user, "ur") + AfterQuery(after), token, null, ReadUr), p => p.Next, JoinUr);

    /// <summary>Pages one answer may come in at most. A player's whole quota (16 MiB by default) takes far fewer; a server that pages on is refused.</summary>
    public const int MaxPages = 64;

    /// <summary>
    /// Asks for page after page while the answer names a next one, and hands on all of them as one answer. A page
    /// that fails fails the whole (nothing of the earlier pages is applied), as does a cursor that does not move or
    /// more than <see cref="MaxPages"/> pages.
    /// </summary>
    private static async Task<SyncAnswer<TPage>> Follow<TPage>(Func<string?, Task<SyncAnswer<TPage>>> page, Func<TPage, string?> next, Func<List<TPage>, TPage> join)
    {
        var pages = new List<TPage>();
        string? after = null;
        while (true)
        {
            var answer = await page(after).ConfigureAwait(false);
            if (answer.Result != SyncResult.Success)
                return pages.Count == 0 || answer.Result != SyncResult.NoDataToSync ? answer : SyncAnswer<TPage>.Fail(SyncResult.Failed, answer.Problem ?? "a later page was empty");
            pages.Add(answer.Value!);
            string? cursor = next(answer.Value!);
            if (cursor == null) return SyncAnswer<TPage>.Ok(pages.Count == 1 ? pages[0] : join(pages));
            if (cursor == after || pages.Count >= MaxPages)
                return SyncAnswer<TPage>.Fail(SyncResult.Failed, $"the server's answer pages on past {pages.Count} pages or repeats a page; nothing was applied");
            after = cursor;
        }
    }

    private static string AfterQuery(string? after) => after == null ? "" : "?after=" + Uri.EscapeDataString(after);

    private static UdItems JoinUd(List<UdItems> pages) => new(pages.SelectMany(p => p.Items).ToList());

    private static UrItems JoinUr(List<UrItems> pages) => new(pages.SelectMany(p => p.Items).ToList());

    /// <summary>One batch of the studio analyst's events; the answer names what was stored, held already or refused.</summary>
    public Task<SyncAnswer<EventAnswer>> PostEvents(string token, EventBatch batch) =>
        Send(HttpMethod.Post, "v1/events", token, batch, b => Parse<EventAnswer>(b) is { Refused: not null } r ? r : null);

    public void Dispose() => http.Dispose();

    private static string SyncPath(string user, string rest) => $"v1/sync/{Uri.EscapeDataString(user)}/{rest}";

    private async Task<SyncAnswer<T>> Send<T>(HttpMethod method, string path, string? token, object? body, Func<byte[], T?> read)
    {
        string what = $"{method} /{path}";
        using var timeout = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null)
            {
                request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), WireJson.Options));
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            byte[]? bytes = await AnswerBody.Read(response, MaxAnswerBytes, timeout.Token).ConfigureAwait(false);
            if (bytes == null) return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: {AnswerBody.TooLarge(MaxAnswerBytes)}");
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                T? value;
                try { value = read(bytes); }
                catch (JsonException) { value = default; }
                catch (RefusedAnswer refused) { return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: the server's answer is refused: {refused.Message}; nothing was applied"); }
                return value != null ? SyncAnswer<T>.Ok(value) : SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: the server's answer ({status}) is malformed");
            }
            var error = TryParse<WireError>(bytes);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                if (Interlocked.Exchange(ref unauthorizedLogged, 1) == 0)
                    Log.Error($"Sync server {BaseUrl}: the install's token was refused (401)");
                return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: unauthorized (401)", logged: true) with { Unauthorized = true };
            }
            if (response.StatusCode == HttpStatusCode.NotFound && error?.Error == WireLimits.NoData)
                return SyncAnswer<T>.Fail(SyncResult.NoDataToSync, $"{what}: nothing stored");
            string detail = error == null ? "" : $": {error.Error}{(error.Field != null ? " at " + error.Field : "")}: {error.Message}";
            return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: the server answered {status}{detail}", status: status);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return SyncAnswer<T>.Fail(SyncResult.Timeout, $"{what}: no answer from {BaseUrl} within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: no connection to {BaseUrl}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return SyncAnswer<T>.Fail(SyncResult.Failed, $"{what}: {e.GetType().Name}: {e.Message}");
        }
    }

    private static T? Parse<T>(byte[] bytes) where T : class => JsonSerializer.Deserialize<T>(bytes, WireJson.Options);

    private static UdItems? ReadUd(byte[] bytes) => Checked(Parse<UdItems>(bytes), r => WireChecks.UdList(r.Items, int.MaxValue));

    private static UrItems? ReadUr(byte[] bytes) => Checked(Parse<UrItems>(bytes), r => WireChecks.UrList(r.Items, int.MaxValue));

    /// <summary>The parsed answer when it passes the check; a refusal throws, naming the field.</summary>
    private static T? Checked<T>(T? value, Func<T, WireError?> check) where T : class
    {
        if (value == null) return null;
        if (check(value) is { } bad) throw new RefusedAnswer(bad.Field is { Length: > 0 } f ? $"{f}: {bad.Message}" : bad.Message);
        return value;
    }

    private sealed class RefusedAnswer(string message) : Exception(message);

    private static T? TryParse<T>(byte[] bytes) where T : class
    {
        try { return bytes.Length == 0 ? null : Parse<T>(bytes); }
        catch (JsonException) { return null; }
    }
}
