using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Studio.Wire;

namespace Tools.SyncLoad;

/// <summary>
/// Clients that play the game's sync against one or more backends at once, each its own player, and check what
/// they were answered. Each client alternates its requests between the servers; it uploads documents (a share of
/// them late: a revision below one it already had acknowledged), fetches them back, now and then downloads all of
/// them, and registers new players on every server. What it checks:
/// <list type="bullet">
/// <item>every acknowledged upload is stored: at the end each document holds the highest acknowledged revision (or a
/// higher one that was sent but whose answer was lost);</item>
/// <item>no read saw a revision below one already acknowledged to this client, nor a document whose text is not the
/// one written with its revision; successive reads of a document never go backwards;</item>
/// <item>a late upload is answered stale, never applied.</item>
/// </list>
/// Refusals of the storage (503) and lost connections are counted, not checked; they must answer within the bound
/// of <see cref="LoadReport.SlowestFailureMs"/> that the caller asks for. With <see cref="HealthOnly"/> the clients only ask
/// <c>/v1/health</c>: the servers' own ceiling.
/// </summary>
public sealed class LoadRun
{
    public required IReadOnlyList<Uri> Servers { get; init; }
    public int Clients { get; init; } = 32;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(20);
    public double LateShare { get; init; } = 0.3;
    public bool HealthOnly { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Documents each client keeps (the game has about this many).</summary>
    public int Documents { get; init; } = 8;

    private const string User = "guest";

    public async Task<LoadReport> RunAsync(CancellationToken cancel = default)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var report = new LoadReport();
        var clock = Stopwatch.StartNew();
        var until = Duration;
        var clients = Enumerable.Range(0, Clients).Select(i => HealthOnly
            ? Task.Run(() => Health(http, i, clock, until, report, cancel))
            : Task.Run(() => Play(http, i, clock, until, report, cancel))).ToArray();
        await Task.WhenAll(clients);
        report.Seconds = clock.Elapsed.TotalSeconds;
        return report;
    }

    private Uri ServerOf(int n) => Servers[n % Servers.Count];

    private async Task Health(HttpClient http, int client, Stopwatch clock, TimeSpan until, LoadReport report, CancellationToken cancel)
    {
        int n = client;
        while (clock.Elapsed < until && !cancel.IsCancellationRequested)
        {
            var (status, _, ms) = await Send(http, HttpMethod.Get, new Uri(ServerOf(n++), "/v1/health"), null, null, cancel);
            report.Count("health", status, ms, clock.Elapsed);
        }
    }

    private async Task Play(HttpClient http, int client, Stopwatch clock, TimeSpan until, LoadReport report, CancellationToken cancel)
    {
        var random = new Random(Seed * 1000 + client);
        int n = client;
        string? token = null;
        while (token == null && clock.Elapsed < until) token = await Register(http, ServerOf(n++), report, clock, cancel);
        if (token == null) return;

        var acked = new long[Documents];      // highest revision acknowledged per document
        var seen = new long[Documents];       // highest revision read per document
        var sentUnanswered = new HashSet<(int doc, long rev)>();
        long rev = 0;
        int step = 0;
        while (clock.Elapsed < until && !cancel.IsCancellationRequested)
        {
            step++;
            var server = ServerOf(n++);
            double pick = random.NextDouble();
            if (step % 40 == 0)
            {
                await Register(http, server, report, clock, cancel);
            }
            else if (pick < 0.5)
            {
                // An upload of one or two documents; a share of them late (below what was acknowledged).
                var docs = Enumerable.Range(0, 1 + random.Next(2)).Select(_ => random.Next(Documents)).Distinct().ToList();
                bool late = random.NextDouble() < LateShare && docs.All(d => acked[d] > 1);
                var items = docs.Select(d =>
                {
                    long r = late ? acked[d] - 1 - random.Next((int)Math.Min(acked[d] - 1, 5)) : ++rev;
                    return new UdItem($"Doc{d}", Body(client, d, r), r);
                }).ToList();
                var (status, body, ms) = await Send(http, HttpMethod.Put, new Uri(server, $"/v1/sync/{User}/ud"), token, new UdUpload(items), cancel);
                report.Count("upload", status, ms, clock.Elapsed);
                if (status == 200)
                {
                    var answer = JsonSerializer.Deserialize<UploadAnswer>(body!, WireJson.Options)!;
                    if (late && answer.Applied > 0) report.Fault($"client {client}: a late upload was applied");
                    if (!late && answer.Applied != items.Count) report.Fault($"client {client}: a new revision was answered stale");
                    for (int i = 0; i < items.Count; i++) acked[docs[i]] = Math.Max(acked[docs[i]], items[i].Rev);
                    report.Acknowledged(items.Count);
                }
                else if (!late)
                    for (int i = 0; i < items.Count; i++) sentUnanswered.Add((docs[i], items[i].Rev));
            }
            else if (pick < 0.9)
            {
                var docs = Enumerable.Range(0, 1 + random.Next(3)).Select(_ => random.Next(Documents)).Distinct().ToList();
                var (status, body, ms) = await Send(http, HttpMethod.Post, new Uri(server, $"/v1/sync/{User}/ud/fetch"), token,
                    new UdFetch(docs.Select(d => $"Doc{d}").ToList()), cancel);
                report.Count("fetch", status, ms, clock.Elapsed);
                if (status == 200) Check(client, JsonSerializer.Deserialize<UdItems>(body!, WireJson.Options)!, acked, seen, report);
            }
            else
            {
                var (status, body, ms) = await Send(http, HttpMethod.Get, new Uri(server, $"/v1/sync/{User}/ud"), token, null, cancel);
                report.Count("fetch", status, ms, clock.Elapsed);
                if (status == 200) Check(client, JsonSerializer.Deserialize<UdItems>(body!, WireJson.Options)!, acked, seen, report);
            }
        }

        // The end: every document holds what was acknowledged last (or a later revision whose answer was lost).
        for (int attempt = 0; attempt < 30; attempt++)
        {
            var (status, body, _) = await Send(http, HttpMethod.Get, new Uri(ServerOf(n++), $"/v1/sync/{User}/ud"), token, null, CancellationToken.None);
            if (status == 404 && acked.All(a => a == 0)) return;
            if (status != 200) { await Task.Delay(500, CancellationToken.None); continue; }
            var stored = JsonSerializer.Deserialize<UdItems>(body!, WireJson.Options)!.Items.ToDictionary(i => i.Path, i => i.Rev);
            for (int d = 0; d < Documents; d++)
            {
                if (acked[d] == 0) continue;
                long have = stored.GetValueOrDefault($"Doc{d}");
                if (have < acked[d]) report.Lost($"client {client}: Doc{d} holds rev {have}, {acked[d]} was acknowledged");
                else if (have > acked[d] && !sentUnanswered.Contains((d, have))) report.Fault($"client {client}: Doc{d} holds rev {have}, never sent");
            }
            report.Verified();
            return;
        }
        report.Fault($"client {client}: the final read never succeeded");
    }

    private void Check(int client, UdItems page, long[] acked, long[] seen, LoadReport report)
    {
        foreach (var item in page.Items)
        {
            if (!item.Path.StartsWith("Doc", StringComparison.Ordinal) || !int.TryParse(item.Path.AsSpan(3), out int d) || d >= Documents)
            {
                report.Fault($"client {client}: an answer named {item.Path}");
                continue;
            }
            if (item.Json != Body(client, d, item.Rev)) report.Fault($"client {client}: {item.Path} rev {item.Rev} holds another text");
            if (item.Rev < acked[d] || item.Rev < seen[d]) report.Regressed($"client {client}: {item.Path} read rev {item.Rev} after {Math.Max(acked[d], seen[d])}");
            seen[d] = Math.Max(seen[d], item.Rev);
        }
    }

    /// <summary>A document's text tells whose and which revision it is, so a read can check it.</summary>
    private static string Body(int client, int doc, long rev) => $"{{\"client\":{client},\"doc\":{doc},\"rev\":{rev},\"stars\":[3,2,3,1],\"coins\":{rev * 7 % 1000}}}";

    private static async Task<string?> Register(HttpClient http, Uri server, LoadReport report, Stopwatch clock, CancellationToken cancel)
    {
        var (status, body, ms) = await Send(http, HttpMethod.Post, new Uri(server, "/v1/players"), null, null, cancel);
        report.Count("register", status, ms, clock.Elapsed);
        return status == 201 ? JsonSerializer.Deserialize<Registration>(body!, WireJson.Options)!.Token : null;
    }

    private static async Task<(int status, byte[]? body, double ms)> Send(HttpClient http, HttpMethod method, Uri uri, string? token, object? body, CancellationToken cancel)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null)
            {
                request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), WireJson.Options));
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            using var response = await http.SendAsync(request, cancel);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel);
            return ((int)response.StatusCode, bytes, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return (0, null, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}

/// <summary>What a run counted, thread-safe: requests by kind and status, latencies, and every fault found.</summary>
public sealed class LoadReport
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> times = new();
    private readonly ConcurrentQueue<string> faults = new();
    private long requests, ok, unavailable, failed, acknowledged, lost, regressed, verified;
    private long lastSuccessTicks, slowestFailureTicks;

    public double Seconds { get; set; }
    public long Requests => Interlocked.Read(ref requests);
    public long Unavailable => Interlocked.Read(ref unavailable);
    /// <summary>Requests that got no answer at all or an answer other than 2xx/503.</summary>
    public long Failed => Interlocked.Read(ref failed);
    public long AcknowledgedWrites => Interlocked.Read(ref acknowledged);
    public long LostWrites => Interlocked.Read(ref lost);
    public long RegressedReads => Interlocked.Read(ref regressed);
    public long VerifiedClients => Interlocked.Read(ref verified);
    public IReadOnlyCollection<string> Faults => faults;
    public double RequestsPerSecond => Seconds > 0 ? Interlocked.Read(ref ok) / Seconds : 0;
    /// <summary>The slowest request answered 503 or not at all, in ms.</summary>
    public double SlowestFailureMs => TimeSpan.FromTicks(Interlocked.Read(ref slowestFailureTicks)).TotalMilliseconds;
    /// <summary>When, from the run's start, the last request succeeded (after an outage: the servers served again).</summary>
    public TimeSpan LastSuccess => TimeSpan.FromTicks(Interlocked.Read(ref lastSuccessTicks));

    public void Count(string kind, int status, double ms, TimeSpan at)
    {
        Interlocked.Increment(ref requests);
        if (status is >= 200 and < 300)
        {
            Interlocked.Increment(ref ok);
            times.GetOrAdd(kind, _ => new ConcurrentBag<double>()).Add(ms);
            long t = at.Ticks, seen;
            while ((seen = Interlocked.Read(ref lastSuccessTicks)) < t && Interlocked.CompareExchange(ref lastSuccessTicks, t, seen) != seen) { }
            return;
        }
        // 404 is an answer of its own (nothing stored yet), 429 the registration limit: neither is a failure.
        if (status is 404 or 429) { Interlocked.Increment(ref ok); return; }
        if (status == 503) Interlocked.Increment(ref unavailable); else Interlocked.Increment(ref failed);
        long ticks = TimeSpan.FromMilliseconds(ms).Ticks, slowest;
        while ((slowest = Interlocked.Read(ref slowestFailureTicks)) < ticks && Interlocked.CompareExchange(ref slowestFailureTicks, ticks, slowest) != slowest) { }
    }

    public void Acknowledged(int writes) => Interlocked.Add(ref acknowledged, writes);
    public void Verified() => Interlocked.Increment(ref verified);
    public void Fault(string what) => faults.Enqueue(what);

    public void Lost(string what)
    {
        Interlocked.Increment(ref lost);
        faults.Enqueue(what);
    }

    public void Regressed(string what)
    {
        Interlocked.Increment(ref regressed);
        faults.Enqueue(what);
    }

    public double Percentile(string kind, double p)
    {
        if (!times.TryGetValue(kind, out var bag) || bag.IsEmpty) return double.NaN;
        var sorted = bag.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    public string Line(string name) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{name}: {Requests} requests in {Seconds:0.0} s, {RequestsPerSecond:0} a second; upload p50 {Percentile("upload", 0.5):0.0} p99 {Percentile("upload", 0.99):0.0} ms, " +
        $"fetch p50 {Percentile("fetch", 0.5):0.0} p99 {Percentile("fetch", 0.99):0.0} ms; {AcknowledgedWrites} acknowledged writes, " +
        $"{LostWrites} lost, {RegressedReads} regressed, {Faults.Count} faults; {Unavailable} answered 503, {Failed} failed (slowest {SlowestFailureMs:0} ms)");
}
