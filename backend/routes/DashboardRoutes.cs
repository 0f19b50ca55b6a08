namespace Studio.Backend;

/// <summary>
/// GET /dashboard: the studio's page (<see cref="DashboardPage"/>), only for the admin token
/// (<see cref="AdminGate"/>); anything else is 401 with a Basic challenge and not a figure of the data. The page
/// is built from the storage's roll-ups at each request (the prover's findings are read at start), and kept
/// while the stored events are unchanged, so a reload of an idle dashboard costs one count.
/// </summary>
public static class DashboardRoutes
{
    public const string Path = "/dashboard";

    public static void Map(WebApplication app, IEventStorage events, AdminGate gate, string difficultyPath)
    {
        var (prover, problem) = Difficulty.Read(difficultyPath);
        var cacheGate = new object();
        (long events, long dropped, string html)? cached = null;
        app.MapGet(Path, (HttpContext c) =>
        {
            if (!gate.Admits(c.Request))
            {
                c.Response.Headers.WWWAuthenticate = "Basic realm=\"studio dashboard\", charset=\"UTF-8\"";
                return Results.Text("unauthorized: the dashboard needs the admin token\n", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
            }
            c.Response.Headers.CacheControl = "no-store";
            var (stored, dropped) = events.Totals();
            lock (cacheGate)
            {
                if (cached is { } k && k.events == stored && k.dropped == dropped) return Results.Text(k.html, "text/html; charset=utf-8");
            }
            var data = events.Read();
            string html = DashboardPage.Render(data, prover, problem, DateTimeOffset.UtcNow);
            lock (cacheGate) cached = (data.Events, data.Dropped, html);
            return Results.Text(html, "text/html; charset=utf-8");
        });
    }
}
