using System.Diagnostics;
using Engine;
using Engine.RaylibHost;

namespace App;

/// <summary>
/// Entry point. Exit codes: 0 after a normal run, 1 when no window can be opened, 2 for bad arguments
/// or an unreadable input file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        args = Korvo.Sync.SyncFlags.Take(args, out var sync);
        if (sync.Apply() is int syncExit) return syncExit;
        var options = LaunchOptions.Parse(args);
        if (options.Help) { Console.WriteLine(LaunchOptions.Usage + "\n" + Korvo.Sync.SyncFlags.Usage); return 0; }
        if (!options.IsValid)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine("shooter: " + e);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try { script = InputScript.Load(options.InputFile); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("shooter: " + e.Message);
                return 2;
            }
        }

        if (options.StoreCheck) return RunStoreCheck(options);
        if (options.AnalyticsCheck) return Game.Analytics.AnalyticsCheck.Run(options.DataDir, options.Seed, Console.Out);
        if (options.Records) return Game.Records.RecordsCommand.Run(options.DataDir, options.Frames ?? 0, options.Seed, Console.Out);

        // The display check comes before any engine work so a run without one fails fast and plainly.
        if (!options.Headless && !WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine("shooter: " + why);
            return 1;
        }

        var host = new HeadlessHost(options.DataDir, null, options.Seed);
        var runtime = host.Runtime;
        Korvo.Sync.SyncDriver.Configure(sync.Server);
        if (sync.Server != null) Korvo.ServiceProviders.OutsideServices.Current.RemoteConfig = new Korvo.ServiceProviders.HttpRemoteConfig(sync.Server);
        if (options.ReplayFile != null)
        {
            if (!Game.Replays.ShotRecording.TryLoadForPlay(options.ReplayFile, out var replay, out var refused)) { Console.Error.WriteLine("shooter: " + refused); return 2; }
            options.Replay = replay;
        }
        string first = SceneSetup.Register(runtime, options);
        if (options.Language != null) Korvo.Language.LanguageManager.SetStartLanguage(options.Language);
        if (options.Scene != null)
        {
            if (!runtime.Scenes.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine($"shooter: unknown scene '{options.Scene}'; known: {string.Join(", ", runtime.Scenes.RegisteredNames)}");
                return 2;
            }
            first = options.Scene;
        }

        return options.Headless ? RunHeadless(host, first, options, script) : RunWindow(runtime, first, options, script);
    }

    /// <summary>Proves the player store end to end without a window: login, save, reload, encrypted file.</summary>
    private static int RunStoreCheck(LaunchOptions options)
    {
        var host = new HeadlessHost(options.DataDir, null, options.Seed);
        host.Step();
        var result = Korvo.SaveUltraSystem.StoreSelfCheck.Run();
        host.Step();
        host.Runtime.NotifyQuit();
        return result.Ok ? 0 : 3;
    }

    private static int RunWindow(Runtime runtime, string first, LaunchOptions options, InputScript? script)
    {
        Game.Boot.StartupWarmUp.Begin();
        // A counted run is automation: step a fixed 1/60 s so the same flags give the same frames.
        var size = options.WindowSize ?? (1280, 720);
        using var window = new WindowHost(runtime, new WindowOptions
        {
            FixedDelta = options.Frames.HasValue || options.Replay != null ? 1f / 60f : null,
            Width = size.Width,
            Height = size.Height,
            // --window asks for a window of that size: the stored full-screen setting waits for the next run.
            FullScreen = options.WindowSize == null && runtime.Service<WindowMode>().FullScreen,
        });
        if (!window.Open(out var why))
        {
            Console.Error.WriteLine("shooter: " + why);
            return 1;
        }
        if (script != null) window.ScriptedInput = script.Feed;
        if (first == Game.Boot.BootScene.SceneName)
        {
            window.HoldPlayClock();
            window.AfterFrame = frame => { if (frame == 0) Game.Boot.BootStages.Mark(Game.Boot.BootStages.LoadingScreenShown); };
        }
        Game.Boot.BootStages.Marked += stage => { if (stage == Game.Boot.BootStages.Playable) window.StartPlayClock(); };
        Game.Audio.GameAudio.Install();
        runtime.Scenes.LoadNow(first);
        var stats = window.Run(options.Frames, options.ScreenshotPath);
        Console.WriteLine(FormattableString.Invariant(
            $"frames {stats.Frames}: frame {stats.MeanFrameMs:0.00} ms, work {stats.MeanWorkMs:0.00} ms (update {stats.MeanUpdateMs:0.00}, draw {stats.MeanDrawMs:0.00}), worst {stats.WorstWorkMs:0.00} ms (after the first second of play {stats.WorstAfterFirstSecondMs:0.00} ms, frame {stats.WorstAfterFirstSecondFrame}), present {stats.MeanPresentMs:0.00} ms; drawn {window.WorldDrawn} renderers, {window.UiDrawn} UI graphics"));
        return 0;
    }

    private static int RunHeadless(HeadlessHost host, string first, LaunchOptions options, InputScript? script)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs the window; no picture is taken with --headless");
        var runtime = host.Runtime;
        runtime.Scenes.LoadNow(first);
        bool interrupted = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
        var pace = Stopwatch.StartNew();
        for (int frame = 0; options.Frames == null || frame < options.Frames; frame++)
        {
            runtime.Input.BeginFrame();
            script?.Feed(frame, runtime.Input);
            host.Step();
            if (runtime.Application.QuitRequested || interrupted) break;
            if (options.Frames == null)
            {
                // An open-ended headless run keeps real time so timers and ads stand-ins behave as in the window.
                double ahead = (frame + 1) * host.FrameDelta * 1000 - pace.Elapsed.TotalMilliseconds;
                if (ahead > 1) Thread.Sleep((int)ahead);
            }
        }
        runtime.NotifyQuit();
        return 0;
    }
}
