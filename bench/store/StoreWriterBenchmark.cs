using System.Diagnostics;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;

namespace Bench.Store;

/// <summary>
/// Sustained write rate of the stores' writer threads against a plain batched upsert (one transaction,
/// one prepared statement) on the same encrypted database.
/// </summary>
public sealed class StoreWriterBenchmark : IBenchmark
{
    public string Name => "store.writer";

    public void Run(string[] args)
    {
        const int rows = 60_000;
        using var env = new StoreBenchEnv();
        env.LoginGuest();
        var ur = SaveUltra.UR!;
        var ud = SaveUltra.UD!;

        // Resource rows: the main thread inserts as fast as it can; the writer keeps up in 19 ms batches.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rows; i++) ur.Insert(new RowUR("Log", "r" + i, i, "", SyncStatus.NotSync));
        double produced = sw.Elapsed.TotalSeconds;
        while (ur.PendingChanges > 0) Thread.Sleep(1);
        lock (SaveUltra.CurrentDatabase!) { }
        double urRate = rows / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"UR writer: {rows} inserted rows on disk in {sw.Elapsed.TotalMilliseconds:F0} ms ({urRate:F0} rows/s; the main thread queued them in {produced * 1000:F0} ms)");

        sw.Restart();
        for (int i = 0; i < rows; i++) ud.Save("Doc" + (i % 500), "{\"n\":" + i + "}");
        while (ud.PendingChanges > 0) Thread.Sleep(1);
        lock (SaveUltra.CurrentDatabase!) { }
        double udRate = rows / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"UD writer: {rows} document saves on disk in {sw.Elapsed.TotalMilliseconds:F0} ms ({udRate:F0} rows/s)");
        SaveUltra.Logout();

        // The same kind of rows written directly: one transaction, the same REPLACE, no queue.
        string file = Path.Combine(env.DataDir, "UserData", "guest.db");
        using var con = new CipherConnection(file, StoreBenchEnv.GuestPassword);
        sw.Restart();
        con.ExecuteNonQuery("BEGIN IMMEDIATE", null);
        var arg = new object?[7];
        for (int i = 0; i < rows; i++)
        {
            arg[0] = (long)(rows + 1 + i); arg[1] = "Log"; arg[2] = "p" + i; arg[3] = (float)i; arg[4] = ""; arg[5] = ""; arg[6] = 0;
            con.ExecuteNonQuery("REPLACE INTO UserResource VALUES(?, ?, ?, ?, ?, ?, ?)", arg);
        }
        con.ExecuteNonQuery("COMMIT", null);
        double plainRate = rows / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"plain batched upsert: {rows} rows in {sw.Elapsed.TotalMilliseconds:F0} ms ({plainRate:F0} rows/s)");
        Console.WriteLine($"ratio UR writer / plain = {urRate / plainRate:F2}; UD writer / plain = {udRate / plainRate:F2}");
        con.Close();
    }
}
