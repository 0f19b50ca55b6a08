using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Tools.SyncLoad;

namespace Bench.Backend;

/// <summary>
/// The backend under the load client's 32-client mix (30% late revisions, every answer checked), one run each on:
/// one server over SQLite, one over PostgreSQL, two over one PostgreSQL database, beside the same clients asking only
/// /v1/health of one and of two servers (the servers' own ceiling). Servers are separate processes of the Release
/// build, logging their request lines as they would in service; the clients run in this process. Prints requests a
/// second, p50/p99 of upload and fetch, each mix's share of its health figure, and two servers' throughput against one.
/// PostgreSQL: the cluster STUDIO_PG names, else a throw-away one from tools/pg/start.sh. Options: --seconds N (15).
/// </summary>
public sealed class BackendLoadBenchmark : IBenchmark
{
    public string Name => "backend.load";

    public void Run(string[] args)
    {
        int at = Array.IndexOf(args, "--seconds");
        double seconds = at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : 15;
        string? repo = Boot.BuiltApp.Repository();
        string dll = Path.Combine(repo ?? ".", "backend", "bin", "Release", "net10.0", "backend.dll");
        if (repo == null || !File.Exists(dll)) { Console.WriteLine("build the backend first: dotnet build -c Release backend"); return; }

        string? pgDir = null;
        string? pg = Environment.GetEnvironmentVariable("STUDIO_PG");
        if (string.IsNullOrWhiteSpace(pg)) (pg, pgDir) = StartCluster(repo);
        clusterDir = pgDir ?? Environment.GetEnvironmentVariable("STUDIO_PG_DIR");
        try
        {
            Console.WriteLine($"{Environment.ProcessorCount} cores; {seconds:0} s a mix, 32 clients");
            string folder = Directory.CreateTempSubdirectory("bench-load-").FullName;
            var health1 = Mix("health, 1 server", dll, new[] { Sqlite(folder, "h") }, seconds, health: true, null);
            var sqlite = Mix("SQLite, 1 server", dll, new[] { Sqlite(folder, "s") }, seconds, health: false, health1);
            string db1 = Database(pg!, "bench_one");
            var postgres = Mix("PostgreSQL, 1 server", dll, new[] { Postgres(db1) }, seconds, health: false, health1);
            var health2 = Mix("health, 2 servers", dll, new[] { Sqlite(folder, "h1"), Sqlite(folder, "h2") }, seconds, health: true, null);
            string db2 = Database(pg!, "bench_two");
            var two = Mix("PostgreSQL, 2 servers", dll, new[] { Postgres(db2), Postgres(db2) }, seconds, health: false, health2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"two servers over PostgreSQL: {two.RequestsPerSecond / postgres.RequestsPerSecond:0.00}x one server's throughput (goal 1.6x); " +
                $"SQLite {sqlite.RequestsPerSecond:0}, PostgreSQL {postgres.RequestsPerSecond:0}, two {two.RequestsPerSecond:0} requests a second"));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        finally
        {
            if (pgDir != null) Shell(repo, "bash", "tools/pg/stop.sh", pgDir);
        }
    }

    private sealed record Server(string[] Args, string? Pg);

    private static Server Sqlite(string folder, string name) => new(new[] { "--db", Path.Combine(folder, name + ".db") }, null);

    private static Server Postgres(string connection) => new(new[] { "--storage", "postgres" }, connection);

    /// <summary>The cluster's folder, for its processor time (its postmaster's pid is in data/postmaster.pid); null when unknown.</summary>
    private static string? clusterDir;

    private static LoadReport Mix(string name, string dll, Server[] servers, double seconds, bool health, LoadReport? ceiling)
    {
        var processes = new List<Process>();
        try
        {
            var urls = servers.Select(s => Start(dll, s, processes)).ToList();
            double cpuBefore = ServerCpuSeconds(processes);
            double pgBefore = ClusterCpuSeconds();
            var run = new LoadRun { Servers = urls, Clients = 32, Duration = TimeSpan.FromSeconds(seconds), LateShare = 0.3, HealthOnly = health };
            var report = Task.Run(() => run.RunAsync()).GetAwaiter().GetResult();
            double cpu = ServerCpuSeconds(processes) - cpuBefore;
            double pgCpu = ClusterCpuSeconds() - pgBefore;
            // The servers' own processor time: what a core of theirs serves, whatever else the machine was doing.
            string share = string.Create(CultureInfo.InvariantCulture, $"; servers used {cpu:0.0} core-s, {report.Requests / Math.Max(cpu, 0.001):0} requests a core-second") +
                           (servers.Any(x => x.Pg != null) && clusterDir != null
                               ? string.Create(CultureInfo.InvariantCulture, $"; PostgreSQL used {pgCpu:0.0} core-s, {report.Requests / Math.Max(pgCpu, 0.001):0} requests a core-second")
                               : "") +
                           (ceiling == null ? "" : string.Create(CultureInfo.InvariantCulture, $"; {report.RequestsPerSecond / ceiling.RequestsPerSecond:0.00} of health"));
            Console.WriteLine(report.Line(name) + share);
            foreach (var fault in report.Faults.Take(5)) Console.WriteLine("  fault: " + fault);
            if (report.LostWrites > 0 || report.RegressedReads > 0 || report.Faults.Count > 0) Environment.ExitCode = 1;
            return report;
        }
        finally
        {
            foreach (var p in processes)
            {
                try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    private static double ServerCpuSeconds(List<Process> processes) => processes.Sum(p =>
    {
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    });

    /// <summary>Processor seconds of the cluster's postmaster and every process under it (Linux /proc), 0 when unknown.</summary>
    private static double ClusterCpuSeconds()
    {
        try
        {
            if (clusterDir == null) return 0;
            int postmaster = int.Parse(File.ReadLines(Path.Combine(clusterDir, "data", "postmaster.pid")).First(), CultureInfo.InvariantCulture);
            long ticks = 0;
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                string stat;
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); } catch (IOException) { continue; }
                // Fields after the command's closing parenthesis: state ppid ... utime(12th) stime(13th).
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (pid == postmaster || f[1] == postmaster.ToString(CultureInfo.InvariantCulture))
                    ticks += long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            }
            return ticks / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    /// <summary>Starts one server process and returns its address once it listens; its request lines are read and dropped.</summary>
    private static Uri Start(string dll, Server server, List<Process> processes)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--register-limit", "1000000" }.Concat(server.Args)) psi.ArgumentList.Add(a);
        if (server.Pg != null) psi.Environment["STUDIO_PG"] = server.Pg;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("backend listening on ", StringComparison.Ordinal))
                listening.TrySetResult(e.Data.Split(' ')[3].TrimEnd(','));
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) listening.TrySetException(new InvalidOperationException("backend: " + e.Data)); };
        p.Start();
        processes.Add(p);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the backend did not start");
        return new Uri(listening.Task.Result);
    }

    /// <summary>A fresh database in the cluster; its connection string.</summary>
    private static string Database(string admin, string name)
    {
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using (var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c)) drop.ExecuteNonQuery();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    private static (string pg, string dir) StartCluster(string repo)
    {
        string output = Shell(repo, "bash", "tools/pg/start.sh");
        string Value(string name) => output.Split('\n').First(l => l.StartsWith($"export {name}=", StringComparison.Ordinal))[($"export {name}=").Length..].Trim('\'');
        return (Value("STUDIO_PG"), Value("STUDIO_PG_DIR"));
    }

    private static string Shell(string repo, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = repo };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
