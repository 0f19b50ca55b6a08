using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;

namespace Tools.StoreChild;

/// <summary>
/// A process for the store's crash tests: logs the guest in (as the game's boot does) in the given data
/// folder and changes documents and resource rows in a loop until it is killed. After every flush it prints
/// "flushed N": every change up to step N is then on disk, which the test checks after killing it hard.
/// Usage: storechild --data DIR --content DIR [--flush-every K] [--steps MAX]
/// Step n saves the document "Doc{n % 8}" as {"n":n}, sets the coin row's amount to n and inserts the row
/// ("Log", "r{n}", n); the background writers write in between on their own.
/// </summary>
public static class Program
{
    public const string Usage = "usage: storechild --data DIR --content DIR [--flush-every K] [--steps MAX]";

    public static int Main(string[] args)
    {
        string? data = null, content = null;
        int flushEvery = 25, maxSteps = int.MaxValue;
        bool valid = args.Length % 2 == 0;
        for (int i = 0; valid && i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data": data = args[i + 1]; break;
                case "--content": content = args[i + 1]; break;
                case "--flush-every": valid = Count(args[i + 1], out flushEvery); break;
                case "--steps": valid = Count(args[i + 1], out maxSteps); break;
                default: valid = false; break;
            }
        }
        if (!valid || data == null || content == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Log.ToConsole = false;
        var host = new HeadlessHost(dataDirectory: data, contentDirectory: content);
        string password = SaveUltra.PassHolder.GetPassword("UserData: guest");
        var login = SaveUltra.LoginAsync("guest", password, true);
        while (login.KeepWaiting) { host.Step(); Thread.Sleep(1); }
        if (!login.Result) { Console.Error.WriteLine("login failed"); return 1; }
        var ud = SaveUltra.UD!;
        var ur = SaveUltra.UR!;
        var coin = ur.Get("Money", "coin") ?? Inserted(ur);
        Console.WriteLine("ready " + ur.MaxID);
        for (int n = 1; n <= maxSteps; n++)
        {
            ud.Save("Doc" + (n % 8), "{\"n\":" + n + "}");
            coin.amount = n;
            if (!coin.Commit()) { Console.Error.WriteLine("commit failed at " + n); return 1; }
            if (!ur.Insert(new RowUR("Log", "r" + n, n, "", SyncStatus.NotSync))) { Console.Error.WriteLine("insert failed at " + n); return 1; }
            if (n % flushEvery == 0)
            {
                host.Runtime.NotifyPause(true);
                // Nothing is saved while the flush runs, so an empty queue afterwards means all of it is on disk.
                Console.WriteLine(ud.PendingChanges == 0 && ur.PendingChanges == 0 ? "flushed " + n : "flush failed " + n);
                Console.Out.Flush();
            }
            if (n % 7 == 0) host.Step();
        }
        SaveUltra.Logout();
        Console.WriteLine("done");
        return 0;
    }

    private static RowUR Inserted(UserResource ur)
    {
        ur.Insert(new RowUR("Money", "coin", 0, "", SyncStatus.NotSync));
        return ur.Get("Money", "coin")!;
    }

    private static bool Count(string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value) && value >= 1;
}
