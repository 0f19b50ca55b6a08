using System.Diagnostics;
using Code.DataSystem.Level;
using DataSystem.Money;
using DataSystem.TimeOnline;
using Engine;
using Game.Records;
using Korvo.SaveUltraSystem;
using UserActionHistory;

namespace Bench.Records;

/// <summary>
/// The record calls the screens make on a logged-in guest with a store of realistic size: a coin credit
/// (row, history, two posts), a history change, a level read; and the allocation of a time-online tick
/// that does not save.
/// </summary>
public sealed class RecordsBenchmark : IBenchmark
{
    public string Name => "records";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-records").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir);
            if (!SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true)) throw new InvalidOperationException("guest login failed");
            int listeners = 0;
            MoneyDI.RegisterOnTransaction(_ => listeners++);
            MoneyDI.RegisterPersistentOnTransaction(_ => listeners++);
            LevelDI.updateCompletedChallenge(3);
            foreach (var id in new[] { UserActionLibrary.online, UserActionLibrary.xemRewardVideo, UserActionLibrary.startNormalLevel })
                UserActionHistoryDI.PlusValueToday(id, 1);

            Console.WriteLine("MoneyDI.PlusCoin: " + Measure(2000, () => MoneyDI.PlusCoin(25, "popup win normal", "win level")));
            Console.WriteLine("UserActionHistoryDI.PlusValueToday: " + Measure(2000, () => UserActionHistoryDI.PlusValueToday(UserActionLibrary.online, 10)));
            Console.WriteLine("LevelDI.GetCurrentLevel: " + Measure(5000, () => LevelDI.GetCurrentLevel()));

            Game.Records.Records.Start();
            host.Step(10);
            var manager = TimeOnlineManager.Instance ?? throw new InvalidOperationException("no time-online manager");
            manager.m_savePerSeconds = float.MaxValue; // no tick saves: only the counting path runs
            host.Step(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int seconds = manager.m_secondsUnSaved;
            // Only the routine's tick: a frame step itself allocates in other systems.
            for (int i = 0; i < 600; i++) InvokeTick(manager);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"time-online tick without a save: {allocated} bytes allocated over 600 ticks ({manager.m_secondsUnSaved - seconds} seconds counted)");
            SaveUltra.Logout();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void InvokeTick(TimeOnlineManager manager) => manager.UpdatePerSecond();

    private static string Measure(int runs, Action call)
    {
        for (int i = 0; i < 200; i++) call();
        var samples = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            call();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000;
        }
        Array.Sort(samples);
        return $"median {samples[runs / 2]:F1} µs, p95 {samples[(int)(runs * 0.95)]:F1} µs over {runs}";
    }
}
