using Engine;
using Engine.RaylibHost;
using Korvo.Language;

namespace Korvo.App;

/// <summary>
/// The run in a window. A counted run (--frames, or <see cref="LaunchOptions.FixedStep"/>) is automation: it steps a fixed 1/60 s so the same flags give
/// the same frames. A run that boots (<see cref="AppOptions.BootScene"/>) marks "loading screen shown" once its
/// first frame has been presented and starts the play clock of the exit figures at the ready signal; the exit
/// line "frames N: ..." gives them.
/// </summary>
public static class WindowLoop
{
    public static int Run(Runtime runtime, string first, LaunchOptions options, InputScript? script, AppOptions app)
    {
        app.BeforeWindow?.Invoke();
        using var window = new WindowHost(runtime, new WindowOptions
        {
            Width = options.WindowSize?.Width ?? app.WindowWidth,
            Height = options.WindowSize?.Height ?? app.WindowHeight,
            // --window asks for a window of that size: the stored full-screen setting waits for the next run.
            FullScreen = options.WindowSize == null && runtime.Service<WindowMode>().FullScreen,
            Title = app.WindowTitle ?? app.ProductName,
            FixedDelta = options.Frames.HasValue || options.FixedStep ? 1f / 60f : null,
        });
        if (!window.Open(out var why))
        {
            Console.Error.WriteLine(app.Program + ": " + why);
            return ExitCodes.NoWindow;
        }
        if (script != null) window.ScriptedInput = script.Feed;
        using var frameLog = options.FrameLogPath != null ? new FrameLog(options.FrameLogPath) : null;
        window.FrameLog = frameLog;
        if (app.BootScene != null && first == app.BootScene)
        {
            window.HoldPlayClock();
            window.AfterFrame = frame => { if (frame == 0) StartupStages.Mark(StartupStages.LoadingScreenShown); };
        }
        Action<string> onStage = stage => { if (stage == StartupStages.Playable) window.StartPlayClock(); };
        StartupStages.Marked += onStage;
        try
        {
            app.WindowOpened?.Invoke(runtime);
            // A scene opened without the boot would open the language database on the main thread at its first
            // label (a third of a second, the key's derivation): it is opened on a worker first, while the window
            // shows, and the scene is built once it is in. The boot opens it behind its own loading screen.
            if (first != app.BootScene && !LanguageManager.Installed && LanguageManager.Unavailable == null)
            {
                LanguageManager.InstallAsync();
                window.HoldUntil = () => LanguageManager.Installed || LanguageManager.Unavailable != null;
            }
            window.WhenReady = () => runtime.Scenes.LoadNow(first);
            var stats = window.Run(options.Frames, options.ScreenshotPath);
            Console.WriteLine(FormattableString.Invariant(
                $"frames {stats.Frames}: frame {stats.MeanFrameMs:0.00} ms, work {stats.MeanWorkMs:0.00} ms (update {stats.MeanUpdateMs:0.00}, draw {stats.MeanDrawMs:0.00}), worst {stats.WorstWorkMs:0.00} ms (after the first second of play {stats.WorstAfterFirstSecondMs:0.00} ms, frame {stats.WorstAfterFirstSecondFrame}), present {stats.MeanPresentMs:0.00} ms; drawn {window.WorldDrawn} renderers, {window.UiDrawn} UI graphics"));
            if (frameLog != null) Console.WriteLine(frameLog.Summary());
            return ExitCodes.Ok;
        }
        finally { StartupStages.Marked -= onStage; }
    }
}
