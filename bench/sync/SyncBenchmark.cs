/*
 * Starts a backend inside this process and runs four scenarios against it, one after another. The
 * first three talk to it through one shared SyncServer client, with each scenario registering its
 * own players so that their documents do not mix. The last one starts a game with its own client
 * and stores, and measures only the work done on the main thread. Must turns a failed answer into
 * an exception, so apart from the concurrent uploads, which count their errors, a failed request
 * ends the run.
 */
using System.Diagnostics;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Korvo.Sync;
using Studio.Backend;
using Studio.Wire;

namespace Bench.Sync;

/// <summary>
/// The backend and its client on loopback, in this process (real Kestrel, an SQLite file in a temporary
/// folder, request lines off): one-document upload round trips, 50 players uploading 20 documents each
/// at once, full downloads of 6 documents and 2 rows, and the main thread's share of uploading every
/// record of a freshly started game (the call itself plus the frames that apply the answer).
/// </summary>
public sealed class SyncBenchmark : IBenchmark
{
    public string Name => "sync";

    public void Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("bench-sync").FullName;
        try
        {
            // Port 0 lets the system choose a free port, so the real address has to be read from
            // backend.Url afterwards. The registration limit is far above the 52 registrations of
            // the first three scenarios.
            var options = BackendOptions.Parse(new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "studio.db"), "--register-limit", "100000" });
            options.RequestLog = null;
            // Task.Run starts the call on a pool thread, where it captures no synchronization
            // context of this thread; blocking here therefore cannot hold up its own
            // continuations.
            var backend = Task.Run(() => BackendHost.StartAsync(options)).GetAwaiter().GetResult();
            try
            {
                using var client = new SyncServer(backend.Url);
                RoundTrips(client);
                ManyPlayers(client);
                FullDownloads(client);
                MainThreadShare(backend.Url, folder);
            }
            finally { Task.Run(() => backend.DisposeAsync().AsTask()).GetAwaiter().GetResult(); }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void RoundTrips(SyncServer client)
    {
        var me = Must(client.Register().GetAwaiter().GetResult());
        var times = new List<double>();
        // Counting from 1, i goes into the text and is also the last argument of the item, so each
        // upload carries new content and a higher number.
        for (int i = 1; i <= 600; i++)
        {
            var sw = Stopwatch.StartNew();
            Must(client.PutUd(me.Token, "guest", new List<UdItem> { new("Level", "{\"level\":" + i + ",\"stars\":[3,2,3,1]}", i) }).GetAwaiter().GetResult());
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"one-document upload round trip: median {Median(times.Skip(100)):F2} ms, p95 {Percentile(times.Skip(100), 0.95):F2} ms (500 after 100 warm-up)");
    }

    private static void ManyPlayers(SyncServer client)
    {
        // ToList completes the registrations here, before the clock starts.
        var players = Enumerable.Range(0, 50).Select(_ => Must(client.Register().GetAwaiter().GetResult())).ToList();
        var sw = Stopwatch.StartNew();
        // The final ToList makes the lazy query start all 1000 tasks at once. Each player sends
        // Doc1 to Doc20, so no two tasks write the same document of the same player.
        var uploads = players.SelectMany(p => Enumerable.Range(1, 20).Select(n =>
            Task.Run(() => client.PutUd(p.Token, "guest", new List<UdItem> { new($"Doc{n}", "{\"n\":" + n + "}", n) })))).ToList();
        Task.WaitAll(uploads.ToArray());
        double seconds = sw.Elapsed.TotalSeconds;
        // The value is read only after Success, because the || stops at the first true condition.
        int errors = uploads.Count(t => t.Result.Result != SyncResult.Success || t.Result.Value!.Applied != 1);
        Console.WriteLine($"50 players x 20 concurrent uploads: {uploads.Count} in {seconds:F2} s, {errors} errors");
    }

    private static void FullDownloads(SyncServer client)
    {
        var me = Must(client.Register().GetAwaiter().GetResult());
        Must(client.PutUd(me.Token, "guest", Enumerable.Range(1, 6).Select(n => new UdItem($"Doc{n}", "{\"n\":" + n + ",\"text\":\"" + new string('x', 200) + "\"}", n)).ToList()).GetAwaiter().GetResult());
        // Row values travel as the Base64 text of the four bytes of a float.
        Must(client.PutUr(me.Token, "guest", new List<UrItem>
        {
            new(1, "Money", "gold", Convert.ToBase64String(BitConverter.GetBytes(1250f)), "", "", 7),
            new(2, "Gun", "bazooka", Convert.ToBase64String(BitConverter.GetBytes(1f)), "", "owned", 8),
        }).GetAwaiter().GetResult());
        var times = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            var sw = Stopwatch.StartNew();
            var ud = Must(client.AllUd(me.Token, "guest").GetAwaiter().GetResult());
            var ur = Must(client.AllUr(me.Token, "guest").GetAwaiter().GetResult());
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (ud.Items.Count != 6 || ur.Items.Count != 2) throw new InvalidOperationException("full download incomplete");
        }
        Console.WriteLine($"full download of 6 documents + 2 rows: median {Median(times.Skip(100)):F2} ms (both requests; 300 after 100 warm-up)");
    }

    /// <summary>The synchronous part of the call plus the frames that ran its continuations, minus what an idle frame costs.</summary>
    private static void MainThreadShare(string url, string folder)
    {
        var host = new HeadlessHost(dataDirectory: Path.Combine(folder, "game"));
        if (!SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true)) throw new InvalidOperationException("guest login failed");
        Game.Records.Records.Start();
        // A player who has played a little: coin and gem credits leave rows and history behind.
        DataSystem.Money.MoneyDI.PlusCoin(25, "popup win normal", "win level");
        DataSystem.Money.MoneyDI.PlusGem(2, "popup win normal", "win level");
        host.Step(10);
        using var server = new SyncServer(url);
        var functions = new SyncFunctions(server, new SyncAccount(server));
        var ud = SaveUltra.UD!;
        var ur = SaveUltra.UR!;
        functions.Install(ud);
        functions.Install(ur);

        var idle = new List<double>();
        // The median of 200 frames without sync work is the baseline subtracted from each frame
        // below.
        for (int i = 0; i < 200; i++) { var sw = Stopwatch.StartNew(); host.Step(); idle.Add(sw.Elapsed.TotalMilliseconds); }
        double idleFrame = Median(idle);
        var shares = new List<double>();
        int docs = 0, rows = 0;
        for (int run = 0; run < 60; run++)
        {
            // Saving each document's own text and committing each row again gives every run
            // something to upload after the previous run sent it. ToList takes a copy first, so
            // changes to the stores cannot disturb the enumeration.
            foreach (var path in ud.FilePaths.ToList()) ud.Save(path, ud.GetJson(path));
            foreach (var row in ur.GetsWithPackage("").ToList()) ur.Commit(row);
            docs = ud.Count;
            rows = ur.Count;
            var sw = Stopwatch.StartNew();
            var a = ud.SyncAllNotSyncToServer();
            var b = ur.SyncAllNotSyncToServer();
            // At this point the share holds just the synchronous part of both calls, up to where
            // they returned their tasks.
            double share = sw.Elapsed.TotalMilliseconds;
            while (!a.IsCompleted || !b.IsCompleted)
            {
                Thread.Sleep(1);
                var frame = Stopwatch.StartNew();
                host.Step();
                // Adds only what a frame costs beyond an idle one, never less than zero: with an
                // idle frame of 0.2 ms, a frame of 0.5 ms adds 0.3 and one of 0.1 ms adds nothing.
                // The sleep lies outside this clock, so waiting for the network is not counted.
                share += Math.Max(0, frame.Elapsed.TotalMilliseconds - idleFrame);
            }
            if (a.Result != SyncResult.Success || b.Result != SyncResult.Success) throw new InvalidOperationException($"upload of the records: {a.Result}/{b.Result}");
            // The first ten runs are warm-up, which leaves 50 samples.
            if (run >= 10) shares.Add(share);
        }
        Console.WriteLine($"main-thread share of SyncAllNotSyncToServer of the game's records ({docs} documents, {rows} rows, both stores): median {Median(shares):F3} ms, max {shares.Max():F3} ms (idle frame {idleFrame:F3} ms subtracted)");
        SaveUltra.Logout();
    }

    private static T Must<T>(SyncAnswer<T> answer) =>
        answer.Result == SyncResult.Success ? answer.Value! : throw new InvalidOperationException("sync request failed: " + answer.Problem);

    private static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // Picks the nearest existing sample without interpolating: 500 values at p = 0.95 give
        // 0.95 * 499 = 474.05, so index 474. Halves round to the even index, so the median of four
        // values is the one at index 2. An empty sequence throws.
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
    }
}
