/*
 * Gives each test a running server and a client to call it with. Start chooses the folder, builds
 * the options from command-line arguments as a real launch would, starts the host and wraps it all
 * in a fixture. Register and Send then talk to it over HTTP, while Lines collects its request log.
 * StartNow and Stop are the blocking forms for callers that cannot await.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Studio.Backend;
using Studio.Wire;
using Tests.Support;
using Xunit;

namespace Backend.Tests;

/// <summary>A real backend (Kestrel on a free loopback port) over an SQLite file in a temporary folder (removed at the end unless the test gave it), and a plain HTTP client.</summary>
public sealed class BackendFixture : IAsyncDisposable
{
    /// <summary>
    /// Null when the caller gave the folder. Such a folder outlives the fixture, so a later start
    /// can open the same data file.
    /// </summary>
    private readonly TempDataFolder? ownedFolder;

    private BackendFixture(BackendHost host, string folder, ConcurrentQueue<string> lines, TempDataFolder? ownedFolder)
    {
        this.ownedFolder = ownedFolder;
        Host = host;
        Folder = folder;
        Lines = lines;
        // The address is read from the started host: port 0 asks the system for a free port, known
        // only once it is bound.
        Http = new HttpClient { BaseAddress = new Uri(host.Url) };
    }

    public BackendHost Host { get; }
    public string Folder { get; }
    /// <summary>
    /// Filled from the server's threads while a test reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; }
    public HttpClient Http { get; }
    public string DbPath => Path.Combine(Folder, "studio.db");

    public static async Task<BackendFixture> Start(int registerLimit = 1000, string? folder = null, string url = "http://127.0.0.1:0", params string[] extra)
    {
        var owned = folder == null ? new TempDataFolder("backend") : null;
        folder ??= owned!.Path;
        var lines = new ConcurrentQueue<string>();
        var options = BackendOptions.Parse(new[] { "--urls", url, "--db", Path.Combine(folder, "studio.db"), "--register-limit", registerLimit.ToString() }.Concat(extra).ToList());
        Assert.Empty(options.Errors);
        // Set before the start, so that the first request is logged too.
        options.RequestLog = lines.Enqueue;
        return new BackendFixture(await BackendHost.StartAsync(options), folder, lines, owned);
    }

    public async Task<Registration> Register()
    {
        var r = await Http.PostAsync("/v1/players", null);
        Assert.Equal(201, (int)r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Registration>(WireJson.Options))!;
    }

    public async Task<(int status, JsonElement body)> Send(HttpMethod method, string path, string? token, string? json)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element, on which reading a property throws. The clone
        // keeps the element usable apart from its parsed document.
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Starts on a worker thread, so that no test's synchronisation context takes part in Kestrel's start.</summary>
    public static BackendFixture StartNow(string? folder = null, string url = "http://127.0.0.1:0") =>
        Task.Run(() => Start(folder: folder, url: url)).GetAwaiter().GetResult();

    public void Stop() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public static string Json(object value) => JsonSerializer.Serialize(value, WireJson.Options);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the folder last, since the server works on
        // the data file inside it.
        Http.Dispose();
        await Host.DisposeAsync();
        ownedFolder?.Dispose();
    }
}
