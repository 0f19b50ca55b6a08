/*
 * Starts the real backend on a throwaway database, fills it with synthetic play histories and
 * times the dashboard from both ends. Run drives everything: Fill writes straight to the event
 * storage, Get then fetches the page over HTTP, and the storage read and page render are timed
 * alone to split the cost of a rebuild. The order matters: the rebuild figures need a store before
 * each fetch, the kept figures need none. Nested finally blocks stop the backend before its folder
 * is deleted.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Studio.Backend;
using Studio.Wire;

namespace Bench.Studio;

/// <summary>
/// The studio dashboard over a million stored events (real Kestrel in this process, the events file in a
/// temporary folder, request lines off). The events are stored straight through the events storage, 8,000
/// players of about 130 events each spread over 60 days (levels started, won and lost, coins, ads), timed as
/// storage ingest; then the page is fetched over HTTP: built afresh after one new event (median and worst of
/// 10), and again unchanged (the kept page, median of 50).
/// </summary>
public sealed class DashboardBenchmark : IBenchmark
{
    public string Name => "studio.dashboard";

    /// <summary>
    /// Written to the token file the backend is pointed at and sent as the bearer header, so both
    /// sides must use this one value.
    /// </summary>
    private const string Admin = "bench-admin-token-0123456789";

    public void Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("bench-dashboard").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "admin.txt"), Admin);
            // Port 0 lets the system pick a free port, so the client must take its address from
            // backend.Url.
            var options = BackendOptions.Parse(new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "studio.db"), "--admin-token-file", Path.Combine(folder, "admin.txt") });
            options.RequestLog = null;
            var backend = Task.Run(() => BackendHost.StartAsync(options)).GetAwaiter().GetResult();
            try
            {
                Fill(backend.Events, 8000);
                using var http = new HttpClient { BaseAddress = new Uri(backend.Url) };
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Admin);
                // Discarded fetch: it keeps first-request costs such as connecting and JIT
                // compilation out of the samples.
                Get(http);
                var fresh = new List<double>();
                for (int i = 0; i < 10; i++)
                {
                    // A new id each time makes this a new event, and storing it happens outside
                    // the time Get returns.
                    var one = new StudioEvent(Guid.NewGuid().ToString("N"), "bench", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), "open_popup_shop", new());
                    backend.Events.Store("p-bench", 0, new[] { (0, one) }, Today, 1_000_000);
                    fresh.Add(Get(http));
                }
                // The last fetch above already rebuilt the page and nothing is stored in between,
                // so the first sample here is a kept one too.
                var kept = Enumerable.Range(0, 50).Select(_ => Get(http)).ToList();
                var reads = Enumerable.Range(0, 10).Select(_ => { var t = Stopwatch.StartNew(); backend.Events.Read(); return t.Elapsed.TotalMilliseconds; }).Order().ToList();
                var data = backend.Events.Read();
                var renders = Enumerable.Range(0, 10).Select(_ => { var t = Stopwatch.StartNew(); DashboardPage.Render(data, Array.Empty<LevelDifficulty>(), null, DateTimeOffset.UtcNow); return t.Elapsed.TotalMilliseconds; }).Order().ToList();
                Console.WriteLine($"of which reading the roll-ups: median {reads[5]:F1} ms; the page with its charts: median {renders[5]:F1} ms");
                // The indexes printed below count on ascending order: of 10 samples, [5] is the
                // upper middle and [^1] the slowest.
                fresh.Sort();
                kept.Sort();
                Console.WriteLine($"page with {backend.Events.Totals().events} events: built afresh median {fresh[5]:F1} ms, worst {fresh[^1]:F1} ms; kept median {kept[25]:F2} ms");
            }
            finally { Task.Run(() => backend.DisposeAsync().AsTask()).GetAwaiter().GetResult(); }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static long Today => SqliteEventStorage.DayOf(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>
    /// Milliseconds until the whole body is read as a string; an error status throws, so a failed
    /// fetch never becomes a sample.
    /// </summary>
    private static double Get(HttpClient http)
    {
        var sw = Stopwatch.StartNew();
        var response = http.GetAsync("/dashboard").GetAwaiter().GetResult();
        _ = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"/dashboard answered {(int)response.StatusCode}");
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The fixed seed repeats the same choices each run, while ids and the start time differ. The
    /// printed rate includes generating the events, not just storing them.
    /// </summary>
    private static void Fill(IEventStorage events, int players)
    {
        var rng = new Random(5);
        long start = DateTimeOffset.UtcNow.AddDays(-60).ToUnixTimeMilliseconds();
        string[] networks = { "admob", "iron_src", "ad_lovin", "fan", "unity" };
        var sw = Stopwatch.StartNew();
        long total = 0;
        for (int p = 0; p < players; p++)
        {
            var list = new List<(int, StudioEvent)>(200);
            long at = start + (long)(rng.NextDouble() * 55 * 86_400_000);
            string run = "run-" + p;
            // Captures at, run and list, so each call moves the player's clock on 5 to 60 seconds
            // and uses whatever run is current.
            void Add(string name, params EventParameter[] ps)
            {
                at += rng.Next(5_000, 60_000);
                list.Add((list.Count, new StudioEvent(Guid.NewGuid().ToString("N"), run, at, name, ps.ToList())));
            }
            int level = 1;
            // A win adds 4 events and a loss 2, so a player ends with 130 or 132. At most 33 wins
            // fit, so the count ends the loop before the level limit does.
            while (list.Count < 130 && level <= 40)
            {
                Add("start_level_normal", P("level", level), P("gun_id", "gun 1"));
                if (rng.NextDouble() < 0.6)
                {
                    Add("player_win_normal", P("level", level), P("number_bullet_remaining", 1));
                    Add("plus_coin", P("where", "popup win normal"), P("reason", "win level"), P("amount", 100));
                    Add(EventVocabulary.AdShown, P("ad_type", "interstitial"), P("network", networks[rng.Next(networks.Length)]));
                    level++;
                }
                else Add("player_lose_normal", P("level", level), P("lose_type", "out of bullet"));
                if (rng.NextDouble() < 0.1) run = "run-" + p + "-" + list.Count;
            }
            // Stored in slices of at most MaxEvents; the index paired with each event runs on
            // across slices.
            for (int i = 0; i < list.Count; i += EventLimits.MaxEvents)
                events.Store("p-" + p, 0, list.Skip(i).Take(EventLimits.MaxEvents).ToList(), Today, 1_000_000);
            total += list.Count;
        }
        Console.WriteLine($"stored {total} events of {players} players through the storage in {sw.Elapsed.TotalSeconds:F1} s: {total / sw.Elapsed.TotalSeconds:F0} events/s");
    }

    private static EventParameter P(string name, int value) => new(name, EventLimits.Int, JsonSerializer.SerializeToElement(value));
    private static EventParameter P(string name, string value) => new(name, EventLimits.String, JsonSerializer.SerializeToElement(value));
}
