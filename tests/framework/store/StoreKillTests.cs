/*
 * Starts storechild.dll as a separate process over a temporary data folder, follows its "flushed
 * N" lines and kills it after a chosen number of them. RunAndKill returns the highest step
 * reported as flushed, and Check then opens the same folder in this process and compares the
 * contents with that step. The order matters: the child must have exited before Check opens its
 * files.
 */
using Tests.Support;
using System.Diagnostics;
using Engine;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>
/// Crash safety: a child process changes documents and rows in a loop and is killed hard at different
/// points; after the restart every change it reported flushed is there, nothing newer than it made is there,
/// the file opens with its password (no rebuild) and passes SQLite's integrity check.
/// </summary>
public sealed class StoreKillTests
{
    /// <summary>
    /// Uses DOTNET_HOST_PATH only if it is set and the file exists; otherwise "dotnet" is looked up
    /// on the PATH.
    /// </summary>
    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>
    /// The rows vary how far the child gets and how long after a flush it dies. The first needs at
    /// least step 1 * 10 = 10 flushed, the last 10 * 40 = 400.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(3, 3, 25)]
    [InlineData(6, 11, 25)]
    [InlineData(10, 25, 40)]
    public void Every_flushed_change_survives_a_hard_kill(int flushesBeforeKill, int extraDelayMs, int flushEvery)
    {
        Log.ToConsole = false;
        var temp = new TempDataFolder("store-kill");
        string data = temp.Path;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            var (lastFlushed, lines) = RunAndKill(data, content, flushesBeforeKill, extraDelayMs, flushEvery);
            Assert.True(lastFlushed >= flushesBeforeKill * flushEvery, "child output: " + string.Join(" | ", lines.TakeLast(5)));
            Check(data, lastFlushed);
        }
        finally
        {
            // Check can throw while still logged in, so the store is reset before its folder is
            // removed.
            SaveUltra.ResetForTests();
            temp.Dispose();
        }
    }

    private static (int lastFlushed, List<string> lines) RunAndKill(string data, string content, int flushes, int delayMs, int flushEvery)
    {
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "storechild.dll"), "--data", data, "--content", content, "--flush-every", flushEvery.ToString() })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var lines = new List<string>();
        int seen = 0, lastFlushed = 0;
        // Read in the background, since a child blocked on a full error pipe would stop writing
        // the output that the loop below waits for.
        var stderr = child.StandardError.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
            if (line.StartsWith("flushed ") && ++seen >= flushes) break;
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) break;
        }
        if (delayMs > 0) Thread.Sleep(delayMs);
        try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        child.WaitForExit();
        // The child may have reported more flushes during the delay. What is left in the pipe is
        // added before the maximum is taken, so the check is held to the last reported flush, not
        // the one that ended the loop.
        lines.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        foreach (var l in lines)
            if (l.StartsWith("flushed ")) lastFlushed = Math.Max(lastFlushed, int.Parse(l["flushed ".Length..]));
        Assert.True(seen > 0, "the child never flushed: " + stderr.Result);
        return (lastFlushed, lines);
    }

    private static void Check(string data, int lastFlushed)
    {
        SaveUltra.ResetForTests();
        var host = TestHost.NewHost(dataDirectory: data);
        using var log = Log.Capture();
        // The password comes from the holder's list in the data folder, so that list must have
        // survived the kill too.
        string password = SaveUltra.PassHolder.GetPassword("UserData: guest");
        Assert.True(SaveUltra.Login("guest", password, false), string.Join("\n", log.Texts));
        string userDir = Path.Combine(data, "UserData");
        Assert.Empty(Directory.GetFiles(userDir, "*.broken-*"));

        var db = SaveUltra.CurrentDatabase!;
        lock (db) Assert.Equal("ok", db.GetObject("PRAGMA integrity_check"));

        // Documents: each holds at least the last value saved at or before the flush.
        var ud = SaveUltra.UD!;
        for (int k = 0; k < 8; k++)
        {
            // Doc k is saved at steps n with n % 8 == k, so this finds the last such step not
            // after the flush. For lastFlushed 50 and k 5: 45 % 8 = 5, and 50 - 5 = 45. Adding 8
            // before the second remainder keeps it from going negative when lastFlushed is below
            // k.
            int lastAtFlush = lastFlushed - ((lastFlushed - k) % 8 + 8) % 8;
            var doc = ud.Load<Dictionary<string, int>>("Doc" + k, null);
            Assert.NotNull(doc);
            // A newer value is allowed, since work after the flush may have reached the disk, but
            // it must still be one of this document's own steps.
            Assert.True(doc!["n"] >= lastAtFlush && (doc["n"] - k) % 8 == 0, $"Doc{k} holds {doc["n"]}, flushed up to {lastFlushed}");
        }

        // Rows: the coin amount and an unbroken run of log rows r1..rM with M >= the flushed step.
        var ur = SaveUltra.UR!;
        float coin = ur.Get("Money", "coin")!.amount;
        Assert.True(coin >= lastFlushed, $"coin {coin} < flushed {lastFlushed}");
        var logs = ur.GetsWithPackage("Log").Select(r => (int)r.amount).OrderBy(n => n).ToList();
        Assert.True(logs.Count >= lastFlushed, $"{logs.Count} log rows, flushed {lastFlushed}");
        // Equality with 1..Count rules out gaps and duplicates, which the count alone would miss.
        Assert.Equal(Enumerable.Range(1, logs.Count), logs);
        // Coin and log may be one step apart, no more: with 50 log rows, coin must lie between 49
        // and 51.
        Assert.True(coin <= logs.Count + 1 && coin >= logs.Count - 1, $"coin {coin} and {logs.Count} log rows come from different steps");
        SaveUltra.Logout();
    }
}
