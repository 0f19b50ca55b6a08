using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Korvo.App;

/// <summary>
/// The run without a window, on the stepped clock: each frame feeds the scripted input and steps 1/60 s.
/// A run that boots (<see cref="AppOptions.BootScene"/>) steps its boot uncounted and at most at the pace of real
/// time (its waits are on workers, the login and the language install, and the stepped clock must not run ahead of
/// them: the boot's figures and the time online stay those of a player's boot), and logs "frames count from
/// playable: frame F, T ms" when the ready signal comes; from there --frames N counts N frames of play, and the
/// input script's frame 0 is the first of them, as a replay's frames count from the level's load. A boot that is
/// not playable within <see cref="AppOptions.BootLimit"/> of real time stops the run with
/// <see cref="ExitCodes.NotPlayable"/>, naming the last stage it reached. An open-ended run (no --frames) keeps
/// real time so timers and the stand-in services behave as in the window.
/// </summary>
public static class HeadlessLoop
{
    public static int Run(HeadlessHost host, string first, LaunchOptions options, InputScript? script, AppOptions app, TextWriter? errors = null)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs the window; no picture is taken with --headless");
        var runtime = host.Runtime;
        bool boots = app.BootScene != null && first == app.BootScene;
        runtime.Scenes.LoadNow(first);
        bool interrupted = false;
        ConsoleCancelEventHandler cancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += cancel;
        try
        {
            var pace = Stopwatch.StartNew();
            int playFrom = boots ? -1 : 0;
            for (int frame = 0; ; frame++)
            {
                if (playFrom < 0 && StartupStages.IsPlayable)
                {
                    playFrom = frame;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"frames count from playable: frame {frame}, {pace.Elapsed.TotalMilliseconds:0} ms"));
                }
                if (playFrom < 0 && pace.Elapsed > app.BootLimit)
                {
                    string stuck = StartupStages.Last ?? "before its first stage";
                    string line = string.Create(CultureInfo.InvariantCulture,
                        $"the boot was not playable within {app.BootLimit.TotalSeconds:0.#} s of real time (frame {frame}); stuck after the stage \"{stuck}\"");
                    Log.Error(line);
                    (errors ?? Console.Error).WriteLine(app.Program + ": " + line);
                    return ExitCodes.NotPlayable;
                }
                int playFrame = playFrom < 0 ? -1 : frame - playFrom;
                if (options.Frames != null && playFrame >= options.Frames) break;
                runtime.Input.BeginFrame();
                if (playFrame >= 0) script?.Feed(playFrame, runtime.Input);
                host.Step();
                if (runtime.Application.QuitRequested || interrupted) break;
                if (options.Frames == null || playFrom < 0)
                {
                    double ahead = (frame + 1) * host.FrameDelta * 1000 - pace.Elapsed.TotalMilliseconds;
                    if (ahead > 1) Thread.Sleep((int)ahead);
                }
            }
            return ExitCodes.Ok;
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
            runtime.NotifyQuit();
        }
    }
}
