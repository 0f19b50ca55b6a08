/*
 * Parses the arguments, then lets up to --jobs simulated players run at once against the server.
 * Each one registers, has BotModel.Play generate its whole history, and posts that history batch
 * by batch in order. The players share one client, the counters and the latency list, so those are
 * updated with Interlocked or under a lock. The figures are worked out after all players have
 * finished, and they decide the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Korvo.SaveUltraSystem;
using Korvo.Sync;
using Studio.Wire;
using Tools.Playerbots;

// Simulated players posting their events to a studio backend through the game's own client (register, then
// POST /v1/events in batches as the studio analyst sends them). Prints the data set and the ingest figures.
// Exit codes: 0 when every batch was answered and nothing was refused, 1 otherwise, 2 for bad arguments.
const string usage =
    "usage: playerbots --server URL [--players N] [--seed N] [--days N] [--jobs N] [--harder LEVEL[:TIMES]] [--difficulty FILE] [--json FILE]\n" +
    "  --server URL        the backend (its --register-limit must allow N registrations a minute)\n" +
    "  --players N         simulated players (default 2000)\n" +
    "  --seed N            the data set's seed (default 1)\n" +
    "  --days N            the days the players' sessions fall in, up to now (default 28)\n" +
    "  --jobs N            players sending at the same time (default 8)\n" +
    "  --harder L[:T]      level L plays T times harder than the prover says (default T 3), to see it flagged\n" +
    "  --difficulty FILE   the prover's --json findings (default: the shipped difficulty.json)\n" +
    "  --json FILE         also write the figures as JSON";

string? server = null, difficulty = null, json = null;
int players = 2000, seed = 1, days = 28, jobs = 8;
var harder = new Dictionary<int, double>();
for (int i = 0; i < args.Length; i++)
{
    // Taking a value moves i forward, so the loop does not read it again as an option. A missing
    // value is null: the number options refuse it, --server fails the check after the loop, and
    // --difficulty and --json act as if not given.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    // NumberStyles.None accepts digits alone, so signs, spaces and separators are refused along
    // with values below min.
    bool Int(out int v, int min) => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min;
    switch (args[i])
    {
        case "--server": server = Next(); break;
        case "--players": if (!Int(out players, 1)) return Bad("--players needs a whole number from 1"); break;
        case "--seed": if (!Int(out seed, 0)) return Bad("--seed needs a whole number"); break;
        case "--days": if (!Int(out days, 1) || days > 80) return Bad("--days needs a whole number from 1 to 80"); break;
        case "--jobs": if (!Int(out jobs, 1)) return Bad("--jobs needs a whole number from 1"); break;
        case "--difficulty": difficulty = Next(); break;
        case "--json": json = Next(); break;
        case "--harder":
            // "12:2.5" makes level 12 two and a half times harder and "12" alone uses 3; a missing
            // value becomes an empty string and fails the level check. Times of 1 or more matter
            // because BotModel.WinChance divides by them.
            var parts = (Next() ?? "").Split(':');
            if (!int.TryParse(parts[0], out int level) || level < 1 || level > 40) return Bad("--harder needs a level from 1 to 40");
            double times = 3;
            if (parts.Length > 1 && (!double.TryParse(parts[1], CultureInfo.InvariantCulture, out times) || times < 1)) return Bad("--harder L:T needs T from 1");
            harder[level] = times;
            break;
        case "--help": Console.WriteLine(usage); return 0;
        default: return Bad($"unknown argument '{args[i]}'");
    }
}
if (server == null) return Bad("--server URL is required");

var model = BotModel.Load(difficulty, harder);
// One end time is shared by all the players, so their histories fall in the same window.
var end = DateTimeOffset.UtcNow;
using var client = new SyncServer(server, TimeSpan.FromSeconds(30));
var latencies = new List<double>();
long events = 0, stored = 0, duplicates = 0, refused = 0, failures = 0, batches = 0;
var clock = Stopwatch.StartNew();
await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (bot, _) =>
{
    var registration = await client.Register();
    if (registration.Result != SyncResult.Success)
    {
        // The return ends this player alone; the others go on, and the failure turns the exit code
        // to 1.
        Interlocked.Increment(ref failures);
        Console.Error.WriteLine($"playerbots: bot {bot} could not register: {registration.Problem}");
        return;
    }
    // Gives each player its own seed: with seed 1, bots 0 to 1999 get 1,000,003 to 1,002,002,
    // while seed 2 starts at 2,000,006, so the two data sets share no player.
    var mine = model.Play(seed * 1_000_003 + bot, end, days);
    Interlocked.Add(ref events, mine.Count);
    foreach (var batch in Batches(mine))
    {
        long t = Stopwatch.GetTimestamp();
        var answer = await client.PostEvents(registration.Value!.Token, new EventBatch(registration.Value.PlayerId, 0, batch));
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        lock (latencies) latencies.Add(ms);
        Interlocked.Increment(ref batches);
        if (answer.Result != SyncResult.Success)
        {
            // The player's remaining batches are not sent, although events already counts them, so
            // events can exceed stored, duplicates and refused together.
            Interlocked.Increment(ref failures);
            Console.Error.WriteLine($"playerbots: bot {bot}: {answer.Problem}");
            return;
        }
        Interlocked.Add(ref stored, answer.Value!.Stored);
        Interlocked.Add(ref duplicates, answer.Value.Duplicates);
        Interlocked.Add(ref refused, answer.Value.Refused.Count);
        // Prints at most three refusals a batch; the counter above has them all.
        foreach (var r in answer.Value.Refused.Take(3)) Console.Error.WriteLine($"playerbots: refused {r.Field}: {r.Message}");
    }
});
// The time includes registering and generating the events, not just posting, and so does the
// events per second figure.
double seconds = clock.Elapsed.TotalSeconds;
latencies.Sort();
// Nearest-rank percentile, which needs the list sorted first: for 5 latencies P(0.5) takes index 3
// - 1 = 2, the middle one. With no latencies it gives 0.
double P(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"playerbots: {players} players, {events} events in {batches} batches over {days} days, {seconds:0.0} s: {stored / seconds:0} events/s stored; batch p50 {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms; stored {stored}, duplicates {duplicates}, refused {refused}, failures {failures}"));
if (json != null)
    File.WriteAllText(json, JsonSerializer.Serialize(new { players, events, batches, days, seconds, eventsPerSecond = stored / seconds, p50Ms = P(0.5), p99Ms = P(0.99), stored, duplicates, refused, failures }));
// Duplicates do not affect the exit code.
return failures == 0 && refused == 0 ? 0 : 1;

static int Bad(string message)
{
    Console.Error.WriteLine("playerbots: " + message);
    Console.Error.WriteLine(usage);
    return 2;
}

// As the studio analyst's sender cuts them: at most 500 events or about 256 KiB a batch.
static IEnumerable<List<StudioEvent>> Batches(List<StudioEvent> all)
{
    var batch = new List<StudioEvent>();
    int bytes = 0;
    foreach (var e in all)
    {
        // The extra byte is for the comma between events in the JSON array.
        int size = JsonSerializer.SerializeToUtf8Bytes(e, WireJson.Options).Length + 1;
        // Tested before adding, so an event that does not fit opens the next batch. The Count > 0
        // condition lets a single oversized event go out alone instead of yielding an empty batch.
        // The 1024 bytes leave room for the rest of the body, which size does not count.
        if (batch.Count == EventLimits.MaxEvents || (batch.Count > 0 && bytes + size > EventLimits.MaxBatchBytes - 1024))
        {
            yield return batch;
            batch = new List<StudioEvent>();
            bytes = 0;
        }
        batch.Add(e);
        bytes += size;
    }
    // Sends the last, partly filled batch; a player without events yields none.
    if (batch.Count > 0) yield return batch;
}
