/*
 * Fetches remote values over HTTP through HttpRemoteConfig and checks what RemoteConfigManager,
 * GameConfigLibrary and the provider report afterwards. The server is either the real backend or a
 * raw socket with a fixed answer. A test starts its server and installs a provider in
 * OutsideServices, then FetchThroughManager creates the manager and steps the engine until the
 * fetch ends. The sync token lies in the prefs beside its server's address, put there by a real
 * registration or by StoreToken. A failed fetch shows as interstitial_delay keeping its default of
 * 15.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Backend.Tests;
using Engine;
using Korvo.RemoteConfigSystem;
using Korvo.SaveUltraSystem;
using Korvo.ServiceProviders;
using Korvo.Sync;
using Xunit;

namespace Services.Tests.Analytics;

/// <summary>The remote values served by the real backend (in-process, on a free loopback port), fetched under the install's sync token.</summary>
public sealed class HttpRemoteConfigTests : ServicesFixture
{
    private readonly List<IDisposable> owned = new();
    /// <summary>
    /// Null once a test has stopped the backend itself, so Dispose does not stop it a second time.
    /// </summary>
    private BackendFixture? backend;

    public override void Dispose()
    {
        backend?.Stop();
        foreach (var d in owned) d.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes the new provider the current one for the manager. A second call in the same test
    /// replaces the first provider, which stays in the owned list and is still disposed at the end.
    /// </summary>
    private HttpRemoteConfig Install(string url, double timeoutSeconds = 10)
    {
        var provider = new HttpRemoteConfig(url, TimeSpan.FromSeconds(timeoutSeconds));
        owned.Add(provider);
        OutsideServices.Current.RemoteConfig = provider;
        return provider;
    }

    /// <summary>Registers this install the way the sync driver does, so the token is the one it keeps.</summary>
    private void RegisterWithSync(string url)
    {
        var server = new SyncServer(url);
        owned.Add(server);
        var credentials = new SyncAccount(server).Credentials();
        // The registration finishes only while the host is being stepped, so blocking on the task
        // here instead could hang the test.
        Assert.True(StepUntil(() => credentials.IsCompleted, 5000));
        Assert.NotNull(credentials.Result);
    }

    /// <summary>
    /// Writes the account straight into the prefs without asking the server, so a test can use a
    /// token the server never gave out. The address is stored with exactly one trailing slash,
    /// whether or not the url had one.
    /// </summary>
    private static void StoreToken(string url, string token) =>
        SaveUltra.PlayerPrefs.SaveObject(SyncAccount.PrefsKey, new SyncAccount.AccountDM { server = url.TrimEnd('/') + "/", playerId = "p-test", token = token });

    private FetchResult FetchThroughManager()
    {
        new GameObject("rc").AddComponent<RemoteConfigManager>();
        RemoteConfigManager.AddListDefaultConfig(GameConfigLibrary.defaultConfig);
        host.Step();
        // The captured log becomes the failure message, since a fetch that never finishes gives no
        // result to look at.
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsFinished, 20000), string.Join("\n", log.Texts));
        return RemoteConfigManager.twFetchAsync.Result;
    }

    /// <summary>
    /// Mixes a quoted number, plain numbers, a word and 2.90, whose trailing zero would be lost if
    /// one of the two readers compared below reformatted numbers.
    /// </summary>
    private const string Values = """{ "interstitial_delay": "30", "interstitial_resume_game": 2, "intersitial_session_start": 1, "test_segment": "B", "ratio": 2.90 }""";

    [Fact]
    public void Values_served_by_the_backend_are_fetched_with_the_sync_token_converted_as_the_local_file_and_cached()
    {
        backend = BackendFixture.StartNow();
        File.WriteAllText(Path.Combine(backend.Folder, "remote_config.json"), Values);
        RegisterWithSync(backend.Host.Url);
        var provider = Install(backend.Host.Url);

        Assert.Equal(FetchResult.Success, FetchThroughManager());
        Assert.Equal(30, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Equal(30f, GameConfigLibrary.interstitial_delay);
        // The flags are numbers in the served file: 2 reads as false here, and 1 reads as true on
        // the next line.
        Assert.False(GameConfigLibrary.interstitial_resume_game);
        Assert.True(GameConfigLibrary.intersitial_session_start);
        Assert.Equal("B", GameConfigLibrary.testSegment);
        // The expected texts come from the reader of the local file, so the same JSON must give
        // the same text by either way in.
        var local = LocalRemoteConfig.ReadValues(Values, new ContentErrors("test", "values"), out _)!;
        foreach (var (key, text) in local)
            Assert.Equal((text, RemoteValueSource.Remote), (provider.GetValue(key).Text, provider.GetValue(key).Source));
        // Catches a key that is missing or extra, which the loop over the local keys would not.
        // Both sides are sorted because only the set matters.
        Assert.Equal(local.Keys.Order(), provider.ActivatedKeys.Order());
        // A player id starting with p- shows that the backend recognised the token; a refused one
        // is logged as player=-.
        Assert.Contains(backend.Lines, l => l.StartsWith("GET /v1/config player=p-") && l.Contains("status=200"));
    }

    [Fact]
    public void Without_the_sync_token_or_with_a_refused_one_the_fetch_fails_and_the_defaults_hold()
    {
        backend = BackendFixture.StartNow();
        File.WriteAllText(Path.Combine(backend.Folder, "remote_config.json"), Values);
        var provider = Install(backend.Host.Url);

        // The boot's fetch before the sync has registered this install: nothing is sent.
        Assert.Equal(FetchResult.Failed, FetchThroughManager());
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Equal(RemoteFetchStatus.Failure, provider.LastFetchStatus);
        Assert.DoesNotContain(backend.Lines, l => l.StartsWith("GET /v1/config"));
        Assert.Contains(log.Texts, t => t.Contains("has no token for"));

        // The provider was installed before this token existed, so the token has to be looked up
        // when fetching, not when the provider is built.
        StoreToken(backend.Host.Url, "not-a-token-of-this-server");
        var fetch = provider.FetchAsync(TimeSpan.FromMinutes(10));
        Assert.True(StepUntil(() => fetch.IsFinished, 5000));
        Assert.Equal(RemoteFetchStatus.Failure, provider.LastFetchStatus);
        // The status was already Failure from the first fetch; this line shows that the second one
        // did reach the backend and was turned away there.
        Assert.Contains(backend.Lines, l => l.StartsWith("GET /v1/config player=- status=401"));
        // A token is a credential, so not even a refused one may appear in the log.
        Assert.DoesNotContain(log.Texts, t => t.Contains("not-a-token-of-this-server"));
    }

    [Fact]
    public void A_stopped_backend_fails_at_once_and_one_that_never_answers_fails_at_the_time_out()
    {
        backend = BackendFixture.StartNow();
        string url = backend.Host.Url;
        // Registering while the backend still runs leaves a token behind, so the later fetch fails
        // on the connection and not for want of a token.
        RegisterWithSync(url);
        backend.Stop();
        backend = null;
        var provider = Install(url, timeoutSeconds: 1);
        var clock = Stopwatch.StartNew();
        Assert.Equal(FetchResult.Failed, FetchThroughManager());
        // Finishing within the provider's one-second limit shows that the refused connection
        // itself ended the fetch.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));

        using var silent = new RawServer(null);
        // The account registered above names the stopped backend's address, so this server needs
        // an entry of its own.
        StoreToken(silent.Url, "t");
        var slow = Install(silent.Url, timeoutSeconds: 1);
        clock.Restart();
        var fetch = slow.FetchAsync(TimeSpan.FromMinutes(10));
        Assert.True(StepUntil(() => fetch.IsFinished, 20000));
        // The lower bound leaves a little slack for timers below the one-second limit, the upper
        // one room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 4);
        Assert.IsType<TimeoutException>(fetch.Exception);
        Assert.Equal(RemoteFetchStatus.Failure, slow.LastFetchStatus);
        Assert.Empty(slow.ActivatedKeys);
    }

    /// <summary>
    /// The cases are valid JSON that is an array, an object cut before its closing brace, and an
    /// empty body. Content-Length matches the bytes sent each time (5, 6 and 0), so the content is
    /// at fault and not the transfer.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 5\r\nConnection: close\r\n\r\n[1,2]")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 6\r\nConnection: close\r\n\r\n{\"a\":1")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")]
    public void A_body_that_is_not_one_json_object_fails_the_fetch(string answer)
    {
        using var server = new RawServer(answer);
        StoreToken(server.Url, "t");
        Install(server.Url);
        Assert.Equal(FetchResult.Failed, FetchThroughManager());
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_beyond_the_size_limit_announced_or_streamed_fails_the_fetch(bool announced)
    {
        // The wrapping adds 8 characters, so the body is 8 bytes over the limit. It is plain
        // ASCII, which lets body.Length serve as the Content-Length.
        string body = "{\"k\":\"" + new string('a', AnswerBody.DefaultMaxBytes) + "\"}";
        using var server = new RawServer("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n" +
            (announced ? $"Content-Length: {body.Length}\r\n" : "") + "Connection: close\r\n\r\n" + body);
        StoreToken(server.Url, "t");
        Install(server.Url);
        Assert.Equal(FetchResult.Failed, FetchThroughManager());
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Contains(log.Texts, t => t.Contains("larger than 1280 KiB"));
    }

    [Fact]
    public void A_broken_file_on_the_backend_fails_the_fetch()
    {
        backend = BackendFixture.StartNow();
        // The 30 stands before the point where the JSON breaks off, so a default of 15 afterwards
        // shows that no part of the file was used.
        File.WriteAllText(Path.Combine(backend.Folder, "remote_config.json"), """{ "interstitial_delay": 30, """);
        RegisterWithSync(backend.Host.Url);
        Install(backend.Host.Url);
        Assert.Equal(FetchResult.Failed, FetchThroughManager());
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Contains(backend.Lines, l => l.StartsWith("GET /v1/config") && l.Contains("status=500"));
    }

    /// <summary>A loopback socket that reads each request's head and writes a fixed answer, or never answers (null).</summary>
    private sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only after Start; Url is
        /// therefore built after it.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> clients = new();

        public RawServer(string? answer)
        {
            listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var client = await listener.AcceptTcpClientAsync();
                        // The accept loop runs on a pool thread while Dispose walks the same list
                        // on the test's thread.
                        lock (clients) clients.Add(client);
                        // The connection is left open and unread; being in the list keeps it for
                        // Dispose to close.
                        if (answer == null) continue;
                        var stream = client.GetStream();
                        var head = new StringBuilder();
                        var buffer = new byte[4096];
                        // The head may arrive in several reads, with the blank line split between
                        // two of them, so the search covers everything received so far.
                        while (!head.ToString().Contains("\r\n\r\n"))
                        {
                            int n = await stream.ReadAsync(buffer);
                            if (n == 0) break;
                            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
                        client.Close();
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            // Stopping the listener makes the pending accept throw, which ends the loop through
            // its catch.
            listener.Stop();
            lock (clients) foreach (var c in clients) c.Dispose();
        }
    }
}
