/*
 * Times logins in two situations, each inside its own StoreBenchEnv. The first part measures the
 * blocking and the asynchronous login of a guest that has no data yet, with a new folder for each
 * run. The second fills one guest with rows and documents, logs out, and then times repeated
 * logins to that same data.
 */
using System.Diagnostics;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;

namespace Bench.Store;

/// <summary>Login time of a fresh guest (template set up and re-keyed) and of a guest with 10,000 resource rows.</summary>
public sealed class StoreLoginBenchmark : IBenchmark
{
    public string Name => "store.login";

    public void Run(string[] args)
    {
        const int runs = 3;
        var fresh = new List<double>();
        var freshAsync = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            using var env = new StoreBenchEnv();
            // Fetched before the clock starts, so obtaining the password is not part of either
            // time.
            string pw = StoreBenchEnv.GuestPassword;
            var sw = Stopwatch.StartNew();
            if (!SaveUltra.Login("guest", pw, true)) throw new InvalidOperationException("login failed");
            fresh.Add(sw.Elapsed.TotalMilliseconds);
            SaveUltra.Logout();
            // Removes what the first login created, so that LoginAsync also meets a guest without
            // data.
            SaveUltra.DeleteUserData("guest");

            sw.Restart();
            var token = SaveUltra.LoginAsync("guest", pw, true);
            // The engine is stepped while waiting, so this time includes whole frames and the
            // sleeps between them.
            while (token.KeepWaiting) { env.Host.Step(); Thread.Sleep(1); }
            freshAsync.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"fresh guest, Login: {Stats(fresh)}; LoginAsync until the token finished: {Stats(freshAsync)}");

        using (var env = new StoreBenchEnv())
        {
            env.LoginGuest();
            var ur = SaveUltra.UR!;
            for (int i = 0; i < 10_000; i++) ur.Insert(new RowUR("Item", "item" + i, i, "{\"level\":" + (i % 10) + "}", SyncStatus.NotSync));
            for (int i = 0; i < 20; i++) SaveUltra.UD!.Save("Doc" + i, "{\"n\":" + i + "}");
            SaveUltra.Logout();
            var times = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var sw = Stopwatch.StartNew();
                env.LoginGuest();
                times.Add(sw.Elapsed.TotalMilliseconds);
                // Checked after the sample is taken: a login that came back without all the rows
                // would make the time meaningless.
                if (SaveUltra.UR!.Count != 10_000) throw new InvalidOperationException("rows missing");
                SaveUltra.Logout();
            }
            Console.WriteLine($"guest with 10,000 resource rows, Login: {Stats(times)}");
        }
    }

    private static string Stats(List<double> ms) => $"min {ms.Min():F0} ms, mean {ms.Average():F0} ms";
}
