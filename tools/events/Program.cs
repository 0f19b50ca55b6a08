/*
 * Merges the journals of one service or several into a single list, works out which run is meant
 * and prints that run's calls by sequence number. Main only binds the console to Run, whose
 * writers are parameters, so a caller can capture both streams. Run parses the arguments, lets
 * JournalReader load the entries, then either lists the runs or hands each picked entry to Line,
 * which formats parameters through Value.
 */
using System.Globalization;
using System.Text.Json;
using Korvo.StandIns;

namespace Tools.Events;

/// <summary>
/// Prints the calls the outside-service stand-ins recorded in one run, in the order they were made:
/// <c>events --data-dir DIR [--run last|ID] [--service NAME] [--runs]</c>. "last" (the default) is the newest
/// run in the files. A line that is not a whole record is reported on the error stream with its file and line,
/// and printing goes on. Exit codes: 0; 1 when there is nothing to print; 2 for bad arguments.
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: events --data-dir DIR [--run last|ID] [--service NAME] [--runs]\n" +
        "  --data-dir DIR   the game's data folder (its analytics/ folder holds the recorded calls)\n" +
        "  --run last|ID    which run to print (default: last, the newest)\n" +
        "  --service NAME   only this service's calls (firebase, engine_analytics, adjust, push, remote_config, ...)\n" +
        "  --runs           list the runs found, oldest first, and exit";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? dataDir = Environment.GetEnvironmentVariable("SHOOTER_DATA_DIR"), run = "last", service = null;
        bool listRuns = false;
        for (int i = 0; i < args.Count; i++)
        {
            // The guards demand a following value, so a trailing "--run" falls to default and
            // exits with 2. The value is taken unchecked: "--run --runs" asks for a run named
            // "--runs".
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Count: dataDir = args[++i]; break;
                case "--run" when i + 1 < args.Count: run = args[++i]; break;
                case "--service" when i + 1 < args.Count: service = args[++i]; break;
                case "--runs": listRuns = true; break;
                case "--help": case "-h": output.WriteLine(Usage); return 0;
                default: errors.WriteLine($"events: unknown or incomplete argument '{args[i]}'"); errors.WriteLine(Usage); return 2;
            }
        }
        if (dataDir == null) { errors.WriteLine("events: --data-dir is needed"); errors.WriteLine(Usage); return 2; }
        string folder = Path.Combine(dataDir, StandInJournal.Folder);
        var services = service != null ? new[] { service } : JournalReader.Services(folder);
        var problems = new List<string>();
        // ToList forces the lazy reads here; without it the problems list would still be empty
        // when the next line prints it.
        var entries = services.SelectMany(s => JournalReader.Read(folder, s, problems)).ToList();
        foreach (var p in problems) errors.WriteLine("events: " + p);

        // "last" takes the end of this ordinal sort, so run ids must sort as text in time order.
        // Under --service only that service's entries were read, so "last" means the newest run
        // among those.
        var runs = entries.Select(e => e.Run).Distinct().Order(StringComparer.Ordinal).ToList();
        if (listRuns)
        {
            foreach (var r in runs) output.WriteLine($"{r}  {entries.Count(e => e.Run == r)} calls");
            return runs.Count == 0 ? 1 : 0;
        }
        if (runs.Count == 0) { errors.WriteLine($"events: no recorded calls in '{folder}'"); return 1; }
        string chosen = run == "last" ? runs[^1] : run!;
        // The service name settles ties between equal sequence numbers, which keeps the output
        // order stable.
        var picked = entries.Where(e => e.Run == chosen).OrderBy(e => e.Sequence).ThenBy(e => e.Service, StringComparer.Ordinal).ToList();
        if (picked.Count == 0) { errors.WriteLine($"events: run '{chosen}' has no recorded calls (runs: {string.Join(", ", runs)})"); return 1; }
        output.WriteLine($"run {chosen}: {picked.Count} calls");
        foreach (var e in picked) output.WriteLine(Line(e));
        return 0;
    }

    /// <summary>"  12    1.250 firebase         event    plus_coin where=shop reason=buy amount=12"</summary>
    public static string Line(JournalEntry e)
    {
        var ps = string.Join(" ", e.Parameters.Select(p => $"{p.Name}={Value(p.Value)}"));
        string mark = e.BeforeCollection ? " (before collection)" : "";
        // Sequence 12 at 1.25 s gives "   12     1.250". Serializing the name and cutting its
        // outer quotes leaves a line break as \n, so a call stays on one line.
        return string.Format(CultureInfo.InvariantCulture, "{0,5} {1,9:0.000} {2,-16} {3,-12} {4}{5}{6}",
            e.Sequence, e.Time, e.Service, e.Kind, JsonSerializer.Serialize(e.Name, Readable)[1..^1], ps.Length > 0 ? " " + ps : "", mark);
    }

    private static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Strings keep their quotes, so the text "12" differs from the number 12; other kinds print as
    /// their raw JSON.
    /// </summary>
    private static string Value(JsonElement v) => v.ValueKind == JsonValueKind.String ? JsonSerializer.Serialize(v.GetString(), Readable) : v.GetRawText();
}
