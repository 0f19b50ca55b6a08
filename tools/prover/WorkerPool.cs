/*
 * Spreads trials over child processes that run this same program with --serve. On the parent's
 * side, Settle and Sweep build requests, and Ask borrows an idle worker, sends it one JSON line,
 * waits for the one-line reply and puts the worker back. On the child's side, Serve hands each
 * request to a LocalRunner. Wire converts shot results to and from plain fields that JSON can
 * carry.
 */
using Game.Battle.Levels.Proving;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Prover;

/// <summary>
/// Runs trials in worker processes, one a core: the engine keeps one runtime per process, so
/// processes (not threads) are what run trials side by side. Each worker serves requests one a line
/// on its standard input and answers one line each on its standard output.
/// </summary>
public sealed class WorkerPool : IShotRunner, IDisposable
{
    /// <summary>Angles per request: small enough to keep every worker busy to the end of a sweep.</summary>
    public const int Chunk = 12;

    /// <summary>
    /// Holds the workers that no thread is using; Take blocks while it is empty. A borrowed worker
    /// belongs to one thread, so requests and replies on its pipes cannot mix.
    /// </summary>
    private readonly BlockingCollection<Worker> idle = new();
    /// <summary>
    /// Keeps every worker, borrowed or not, for Dispose.
    /// </summary>
    private readonly List<Worker> all = new();

    public WorkerPool(int workers)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        // When started through the dotnet host, the process path is the host's, so the assembly
        // has to be passed as its first argument.
        string? dll = self.EndsWith("dotnet", StringComparison.Ordinal) || self.EndsWith("dotnet.exe", StringComparison.Ordinal)
            ? typeof(WorkerPool).Assembly.Location : null;
        for (int i = 0; i < workers; i++)
        {
            var w = new Worker(self, dll);
            all.Add(w);
            idle.Add(w);
        }
    }

    public SettleResult Settle(int level, float seconds)
    {
        var reply = Ask(new Request { op = "settle", level = level, seconds = seconds });
        return new SettleResult(reply.deaths ?? new List<string>(), reply.fastest);
    }

    /// <summary>
    /// With the default 360 angles this makes 30 requests of 12. Each reply is stored at its
    /// chunk's index, so results follow the order of angles whichever worker finishes first.
    /// </summary>
    public IReadOnlyList<SequenceResult> Sweep(int level, float[] prefix, float[] angles)
    {
        var chunks = angles.Chunk(Chunk).ToArray();
        var answers = new Reply[chunks.Length];
        // More threads than workers would only wait in Ask.
        Parallel.For(0, chunks.Length, new ParallelOptions { MaxDegreeOfParallelism = all.Count }, i =>
            answers[i] = Ask(new Request { op = "sweep", level = level, prefix = prefix, angles = chunks[i] }));
        return answers.SelectMany(a => a.results!.Select(Wire.ToResult)).ToList();
    }

    public void Dispose()
    {
        foreach (var w in all) w.Dispose();
    }

    private Reply Ask(Request request)
    {
        var w = idle.Take();
        // The worker goes back even when the request throws; otherwise threads waiting in Take
        // could hang.
        try { return w.Ask(request); }
        finally { idle.Add(w); }
    }

    /// <summary>The serving side: answers requests until its input ends.</summary>
    public static int Serve()
    {
        // Standard output carries the replies, so a log line there would be read as one.
        Engine.Log.ToConsole = false;
        var runner = new LocalRunner();
        string? line;
        // ReadLine gives null once the parent closes the pipe, which is how Worker.Dispose ends
        // this loop.
        while ((line = Console.In.ReadLine()) != null)
        {
            Reply reply;
            // A failure becomes a reply too: the parent waits for one line per request.
            try
            {
                var req = JsonSerializer.Deserialize<Request>(line, Wire.Options)!;
                reply = req.op switch
                {
                    "settle" => FromSettle(runner.Settle(req.level, req.seconds)),
                    "sweep" => new Reply { results = runner.Sweep(req.level, req.prefix ?? Array.Empty<float>(), req.angles ?? Array.Empty<float>()).Select(Wire.FromResult).ToList() },
                    _ => new Reply { error = $"unknown request '{req.op}'" },
                };
            }
            catch (Exception e) { reply = new Reply { error = e.GetType().Name + ": " + e.Message }; }
            Console.Out.WriteLine(JsonSerializer.Serialize(reply, Wire.Options));
            // Without the flush the reply could stay buffered while the parent waits for it.
            Console.Out.Flush();
        }
        return 0;
    }

    private static Reply FromSettle(SettleResult s) => new() { deaths = s.Deaths.ToList(), fastest = s.FastestSpeed };

    private sealed class Worker : IDisposable
    {
        private readonly Process process;

        public Worker(string exe, string? dll)
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            if (dll != null) psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--serve");
            process = Process.Start(psi) ?? throw new InvalidOperationException("worker did not start");
        }

        public Reply Ask(Request request)
        {
            // The message must stay on one line, so Wire.Options must not turn on indented output.
            process.StandardInput.WriteLine(JsonSerializer.Serialize(request, Wire.Options));
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"worker {process.Id} ended");
            var reply = JsonSerializer.Deserialize<Reply>(line, Wire.Options)!;
            if (reply.error != null) throw new InvalidOperationException($"worker {process.Id}: {reply.error}");
            return reply;
        }

        public void Dispose()
        {
            // Closing the input lets the worker finish by itself; it is killed if that takes over
            // five seconds.
            try { process.StandardInput.Close(); if (!process.WaitForExit(5000)) process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    /// <summary>
    /// Serves both operations: "settle" uses seconds, "sweep" uses prefix and angles.
    /// </summary>
    public sealed class Request
    {
        public string op = "";
        public int level;
        public float seconds;
        public float[]? prefix;
        public float[]? angles;
    }

    /// <summary>
    /// Only the fields of the operation asked for are filled; a non-null error makes Ask throw.
    /// </summary>
    public sealed class Reply
    {
        public List<Wire.Result>? results;
        public List<string>? deaths;
        public float fastest;
        public string? error;
    }
}

/// <summary>The wire form of results between the workers and the prover.</summary>
public static class Wire
{
    /// <summary>
    /// The messages are made of public fields, which System.Text.Json skips unless told to include
    /// them.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public sealed class Result
    {
        public float degrees, seconds, total, closest;
        public bool fired, alive, resolved;
        public int dead, enemies;
        public float[][]? blasts;
    }

    /// <summary>
    /// JSON has no number for infinity and the serializer throws on it, so a non-finite closest
    /// distance travels as 1e6.
    /// </summary>
    public static Result FromResult(SequenceResult r) => new()
    {
        degrees = r.Last.Degrees,
        seconds = r.Last.SimulatedSeconds,
        total = r.TotalSeconds,
        closest = float.IsFinite(r.Last.ClosestBlastToLivingEnemy) ? r.Last.ClosestBlastToLivingEnemy : 1e6f,
        fired = r.Last.Fired,
        alive = r.Last.PlayerAlive,
        resolved = r.Last.Resolved,
        dead = r.Last.EnemiesDead,
        enemies = r.Last.Enemies,
        blasts = r.Last.Explosions.Select(v => new[] { v.X, v.Y }).ToArray(),
    };

    /// <summary>
    /// Reverses FromResult, except that a distance sent as 1e6 stays 1e6. Each blast must hold two
    /// numbers, x then y.
    /// </summary>
    public static SequenceResult ToResult(Result w) => new(
        new ShotOutcome(w.degrees, w.fired, w.dead, w.enemies, w.alive, w.resolved, w.seconds,
            (w.blasts ?? Array.Empty<float[]>()).Select(b => new System.Numerics.Vector2(b[0], b[1])).ToList(), w.closest),
        w.total);
}
