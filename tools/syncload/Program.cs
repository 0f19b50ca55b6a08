/*
 * Turns the command line into one LoadRun, awaits it, and converts the counters of its LoadReport
 * into printed lines and an exit code. Parsing ends at the first flag with a problem, and Bad then
 * returns before any request is sent. After the run, the checks add to one shared verdict instead
 * of returning early, so a single run prints the reason for each check that failed.
 */
using System.Globalization;
using Tools.SyncLoad;

// syncload --servers URL[,URL] [--clients 32] [--seconds 20] [--late 0.3] [--health] [--max-failure-ms 5000] [--outage]
// Prints one line of figures and every fault found; exits 0 when nothing was lost or regressed and no fault was found,
// 1 otherwise, 2 for bad arguments. With --outage the run must also have seen 503 answers, each within
// --max-failure-ms, and successes after them (the servers served again once the database was back).
const string Usage = "usage: syncload --servers URL[,URL] [--clients N] [--seconds S] [--late SHARE] [--health] [--max-failure-ms MS] [--outage]";
var servers = new List<Uri>();
int clients = 32;
double seconds = 20, late = 0.3, maxFailureMs = 5000;
bool health = false, outage = false;
for (int i = 0; i < args.Length; i++)
{
    string flag = args[i];
    // Advances the loop's own index, so a flag's value is consumed here and not read as the next
    // flag. At the end of the arguments it gives null, which the number parsers reject.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    // TryParse accepts NaN and infinity in this style, hence the IsFinite test; the invariant
    // culture reads 0.3 the same under any locale.
    bool Number(out double v, double min) =>
        double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= min;
    string? problem = null;
    switch (flag)
    {
        case "--servers":
            // A missing or empty value adds no server and sets no problem; the count check after
            // the loop catches it.
            foreach (var u in (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (Uri.TryCreate(u, UriKind.Absolute, out var uri)) servers.Add(uri);
                else problem = $"--servers: '{u}' is not an absolute URL";
            break;
        case "--clients":
            if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out clients) || clients < 1) problem = "--clients needs a whole number from 1";
            break;
        case "--seconds": if (!Number(out seconds, 0.1)) problem = "--seconds needs a number of seconds from 0.1"; break;
        case "--late": if (!Number(out late, 0) || late > 1) problem = "--late needs a share from 0 to 1"; break;
        case "--max-failure-ms": if (!Number(out maxFailureMs, 1)) problem = "--max-failure-ms needs a number of milliseconds from 1"; break;
        case "--health": health = true; break;
        case "--outage": outage = true; break;
        default: problem = $"unknown argument '{flag}'"; break;
    }
    if (problem != null) return Bad(problem);
}
if (servers.Count == 0) return Bad("--servers URL[,URL] is required");

var run = new LoadRun { Servers = servers, Clients = clients, Duration = TimeSpan.FromSeconds(seconds), LateShare = late, HealthOnly = health };
var report = await run.RunAsync();
Console.WriteLine(report.Line(health ? "health" : $"sync x{servers.Count}"));
// Printing stops at 20 faults, but the verdict below uses the full count.
foreach (var fault in report.Faults.Take(20)) Console.WriteLine("  fault: " + fault);
bool bad = report.Faults.Count > 0 || report.LostWrites > 0 || report.RegressedReads > 0;
// A client that never obtained a token returns without recording a fault, so only this count
// reveals it.
if (!health && report.VerifiedClients < clients) { Console.WriteLine($"  fault: only {report.VerifiedClients} of {clients} clients verified their documents"); bad = true; }
if (outage)
{
    if (report.Unavailable == 0) { Console.WriteLine("  fault: the outage was never answered 503"); bad = true; }
    if (report.SlowestFailureMs > maxFailureMs) { Console.WriteLine($"  fault: a failed request took {report.SlowestFailureMs:0} ms"); bad = true; }
    // With 20 seconds the last success must come at 16 s or later. The clients' final reads are
    // not counted, so they cannot satisfy this.
    if (report.LastSuccess < TimeSpan.FromSeconds(seconds * 0.8)) { Console.WriteLine($"  fault: the last success came at {report.LastSuccess.TotalSeconds:0.0} s"); bad = true; }
}
else if (report.Failed + report.Unavailable > 0 && !health)
{
    Console.WriteLine($"  fault: {report.Failed + report.Unavailable} requests failed without an outage");
    bad = true;
}
return bad ? 1 : 0;

static int Bad(string problem)
{
    Console.Error.WriteLine("syncload: " + problem);
    Console.Error.WriteLine(Usage);
    return 2;
}
