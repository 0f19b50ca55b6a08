using System.Diagnostics;
using Engine;
using Game.Battle;
using Korvo.SaveUltraSystem;

namespace Bench.Battle;

/// <summary>
/// "Try again" to a playable level in the real game scene, levels 1 to 10: the popup's press (its
/// interstitial request, its close, the battle tearing the level down and building it anew with the gun in
/// hand) and the frame after it, when the new player's input starts listening. Five presses a level.
/// </summary>
public sealed class BattleRetryBenchmark : IBenchmark
{
    public string Name => "battle.retry";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-battle").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1);
            var built = GameScene.Build(new GameScene.Options { Level = 1 });
            host.Step(30);
            var manager = built.Manager;
            var popup = built.Screens.LosePlayerDie;
            var all = new List<double>();
            var perLevel = new List<string>();
            for (int level = 1; level <= 10; level++)
            {
                manager.currentLevel = level;
                manager.LoadLevel();
                host.Step(10);
                var times = new List<double>();
                for (int run = 0; run < 5; run++)
                {
                    popup.Show(3);
                    host.StepSeconds(0.5f);
                    long t = Stopwatch.GetTimestamp();
                    popup.OnButtonTryAgain();
                    host.Step();
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (manager.levelInfo?.player == null) throw new InvalidOperationException($"level {level} is not playable after Try again");
                    host.StepSeconds(0.5f);
                }
                all.AddRange(times);
                perLevel.Add($"{level}: {times.Max():F1}");
            }
            var s = all.OrderBy(x => x).ToArray();
            Console.WriteLine($"Try again to a playable level, levels 1-10, {s.Length} presses: median {s[s.Length / 2]:F2} ms, p95 {s[(int)(s.Length * 0.95)]:F2} ms, worst {s[^1]:F2} ms");
            Console.WriteLine("worst per level (ms): " + string.Join(", ", perLevel));
            SaveUltra.Logout();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// What a battle frame allocates with the HUD up, the kill banner showing and the win popup open (its
/// rows, total and gun offers laid out): measured over a second of frames once the popup has opened.
/// </summary>
public sealed class BattleFrameBenchmark : IBenchmark
{
    public string Name => "battle.frame";

    public void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bench-battle-frame").FullName;
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, seed: 1);
            var built = GameScene.Build(new GameScene.Options { Setup = GameSetup.Parse("level=12,coins=900") });
            host.Step(120);
            var screens = built.Screens;
            long idle = Allocated(host, 60);

            screens.EffectKill.Show(2);
            screens.Win.Show();
            screens.Win.SetMoney(150, 150, 35);
            host.StepSeconds(0.6f);
            if (!screens.Win.viewAnim!.IsOpened) throw new InvalidOperationException("the win popup did not open");
            var times = new List<double>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Step();
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            long open = GC.GetAllocatedBytesForCurrentThread() - before;
            bool bannerUp = screens.EffectKill.viewAnim!.IsOpened;
            var s = times.OrderBy(x => x).ToArray();
            // Once the banner has closed by itself: the popup alone over the battle.
            host.StepSeconds(3f);
            long later = Allocated(host, 300);
            Console.WriteLine($"battle frame, HUD only: {idle / 60.0:F0} bytes a frame");
            Console.WriteLine($"battle frame with the open win popup after the banner closed: {later / 300.0:F1} bytes a frame over 300 frames");
            Console.WriteLine($"battle frame with HUD, banner ({(bannerUp ? "up" : "gone")}) and the open win popup ({screens.Win.offers.Count} offers): {open / 60.0:F0} bytes a frame, median {s[s.Length / 2]:F3} ms, worst {s[^1]:F3} ms");
            SaveUltra.Logout();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static long Allocated(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
