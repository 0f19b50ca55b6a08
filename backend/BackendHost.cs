using System.Diagnostics;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// The studio backend in one process: Kestrel, the routes, the storage. Started by the program, and
/// in-process by tests and benchmarks on a free loopback port ("http://127.0.0.1:0").
/// <para>Request threads: Kestrel's pool; the handlers share nothing but the storage, which serialises
/// its writes (see <see cref="SqliteSyncStorage"/>, <see cref="PostgresSyncStorage"/>). An upload is durable when
/// its answer is sent. The process holds no state of its own beyond the registration limiter's counts, so several
/// run side by side over one PostgreSQL database.</para>
/// <para>Failures become answers here: the storage unreachable 503, an upload over the player's quota 413, a stored
/// item that fails its checksum 500 (logged with player and key, nothing of the body).</para>
/// <para>Logging: one line a request with method, route pattern, player id and status; never a token,
/// an Authorization header or a body. The framework's own request logging is off.</para>
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private readonly Timer? retention;

    private BackendHost(WebApplication app, ISyncStorage storage, IEventStorage events, string url, Timer retention)
    {
        this.app = app;
        Storage = storage;
        Events = events;
        Url = url;
        this.retention = retention;
    }

    /// <summary>The first address listened on, with the real port.</summary>
    public string Url { get; }
    public ISyncStorage Storage { get; }
    public IEventStorage Events { get; }

    /// <summary>Opens the storage and starts listening; a refused address or an unusable data file raises <see cref="BackendStartException"/>.</summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options)
    {
        var problems = options.CheckAddresses().ToList();
        if (problems.Count > 0) throw new BackendStartException(string.Join("; ", problems));
        ISyncStorage storage = options.Postgres
            ? PostgresSyncStorage.Open(options.PostgresConnection ?? throw new BackendStartException($"--storage postgres needs {BackendOptions.PostgresVariable}"), options.Limits)
            : SqliteSyncStorage.Open(options.DbPath, options.Limits, options.Create);
        IEventStorage? events = null;
        try
        {
            var gate = AdminGate.FromFile(options.AdminTokenFile);
            events = options.Postgres ? PostgresEventStorage.Open(options.PostgresConnection!) : SqliteEventStorage.Open(options.EventsDbPath);
            Prune(events, options);
            var app = Build(options, storage, events, gate);
            try { await app.StartAsync(); }
            catch (IOException e) { throw new BackendStartException($"cannot listen on {string.Join(", ", options.Urls)}: {e.Message}"); }
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            var kept = events;
            var retention = new Timer(_ => Prune(kept, options), null, RetentionEvery, RetentionEvery);
            return new BackendHost(app, storage, events, addresses.First(), retention);
        }
        catch
        {
            events?.Dispose();
            storage.Dispose();
            throw;
        }
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>How often the events older than --events-days are removed (also once at start).</summary>
    public static readonly TimeSpan RetentionEvery = TimeSpan.FromHours(1);

    public async ValueTask DisposeAsync()
    {
        if (retention != null) await retention.DisposeAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        Events.Dispose();
        Storage.Dispose();
    }

    private static void Prune(IEventStorage events, BackendOptions options)
    {
        long today = SqliteEventStorage.DayOf(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        try
        {
            long removed = events.Prune(today - options.EventsDays + 1);
            if (removed > 0) options.RequestLog?.Invoke($"events: removed {removed} older than {options.EventsDays} days");
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or Npgsql.NpgsqlException or StorageUnavailableException)
        {
            Console.Error.WriteLine($"events: removing old events failed: {e.Message}");
        }
    }

    private static WebApplication Build(BackendOptions options, ISyncStorage storage, IEventStorage events, AdminGate gate)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Wire.DrainLimitBytes;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (context, cancel) => new ValueTask(
                Wire.Error(StatusCodes.Status429TooManyRequests, "rate-limited", null, "too many registrations from this address; try again later")
                    .ExecuteAsync(context.HttpContext));
            r.AddPolicy(PlayerRoutes.RegisterPolicy, c => RateLimitPartition.GetFixedWindowLimiter(
                c.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RegisterLimitPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        var app = builder.Build();
        if (options.BehindProxy)
        {
            // Only the named proxies are believed; the defaults would trust any loopback client's X-Forwarded-For.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.KnownProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(RequestLine(options.RequestLog));
        app.UseRateLimiter();
        PlayerRoutes.Map(app, storage);
        SyncRoutes.Map(app, storage);
        ConfigRoutes.Map(app, storage, options.ConfigPath);
        EventRoutes.Map(app, storage, events, options);
        DashboardRoutes.Map(app, events, gate, options.DifficultyPath);
        ReservedRoutes.Map(app, storage);
        app.MapFallback(() => Wire.Error(StatusCodes.Status404NotFound, "not-found", null, "no such route"));
        return app;
    }

    /// <summary>The request line, and the answer to a handler that failed (500, the error logged without the request's contents).</summary>
    private static Func<HttpContext, RequestDelegate, Task> RequestLine(Action<string>? log) => async (context, next) =>
    {
        long start = Stopwatch.GetTimestamp();
        string? failure = null;
        try { await next(context); }
        catch (QuotaExceededException e)
        {
            if (!context.Response.HasStarted)
                await Wire.Error(StatusCodes.Status413PayloadTooLarge, "quota", "items", $"{e.Message}; nothing of this upload was stored").ExecuteAsync(context);
        }
        catch (StorageUnavailableException e)
        {
            failure = $" unavailable: {e.Message}";
            if (!context.Response.HasStarted)
            {
                context.Response.Headers.RetryAfter = "2";
                await Wire.Error(StatusCodes.Status503ServiceUnavailable, "unavailable", null, "the storage cannot be reached; try again later").ExecuteAsync(context);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            failure = $" error {e.GetType().Name}: {e.Message}";
            if (!context.Response.HasStarted)
                await Wire.Error(StatusCodes.Status500InternalServerError, "server-error", null, "the server failed; try again later").ExecuteAsync(context);
        }
        if (log == null && failure == null) return;
        var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "-";
        var player = context.Items[TokenAuth.PlayerItem] as string ?? "-";
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        (log ?? Console.Error.WriteLine)(FormattableString.Invariant(
            $"{context.Request.Method} {route} player={player} status={context.Response.StatusCode} {ms:0.0} ms{failure}"));
    };
}
