using Tests.Support;
using System.Net;
using System.Net.Sockets;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UD;
using Korvo.SaveUltraSystem.UR;
using Xunit;

namespace Services.Tests.Sync;

/// <summary>A headless engine over a temporary data folder with the guest logged into a real encrypted store, the log captured.</summary>
internal sealed class SyncEnv : IDisposable
{
    public SyncEnv()
    {
        Log.ToConsole = false;
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        Host = TestHost.NewHost(DataDir);
        LogCap = Log.Capture();
        Login();
    }

    private readonly TempDataFolder data = new("sync");
    public string DataDir => data.Path;
    public HeadlessHost Host { get; }
    public LogCapture LogCap { get; }
    public static UserData UD => SaveUltra.UD!;
    public static UserResource UR => SaveUltra.UR!;

    public static void Login() => Assert.True(SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true));

    /// <summary>Steps 1/60-s frames until the condition holds, giving pool threads a moment between frames.</summary>
    public void StepUntil(Func<bool> condition, int timeoutMs = 20000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not reached while stepping frames");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public SyncResult Finish(Task<SyncResult> exchange)
    {
        StepUntil(() => exchange.IsCompleted);
        return exchange.GetAwaiter().GetResult();
    }

    /// <summary>Status of each row of a table on disk, after a flush.</summary>
    public static List<long> DiskStatuses(string table)
    {
        UD.WriteAllChangedToDisk();
        UR.WriteAllChangedToDisk();
        var db = SaveUltra.CurrentDatabase!;
        lock (db) return db.GetData($"SELECT sync_status FROM {table}").Rows.Select(r => (long)r["sync_status"]!).ToList();
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        try { if (SaveUltra.IsLoggedIn()) SaveUltra.Logout(); }
        finally
        {
            LogCap.Dispose();
            data.Dispose();
        }
    }
}
