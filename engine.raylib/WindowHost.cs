using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Settings of the window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The window's caption; the product's name unless the game gives one.</summary>
    public string Title { get; init; } = ProductIdentity.Current.Name;
    public int TargetFps { get; init; } = 60;
    public bool Resizable { get; init; } = true;
    /// <summary>Seconds each frame advances the engine by; null uses the measured frame time. A fixed step makes automated runs repeatable.</summary>
    public float? FixedDelta { get; init; }
    /// <summary>Start full screen (the stored setting); false keeps the window at <see cref="Width"/> x <see cref="Height"/>.</summary>
    public bool FullScreen { get; init; }
}

/// <summary>
/// Frame time figures of a window run, in milliseconds: the wall time per frame (paced by the target
/// frame rate), the work per frame before presenting (engine frame and drawing), its worst case, and
/// its split into engine update and drawing, and the time spent presenting (GPU work, swap and pacing).
/// </summary>
public sealed record FrameStats(int Frames, double MeanFrameMs, double MeanWorkMs, double WorstWorkMs, double MeanUpdateMs, double MeanDrawMs, double MeanPresentMs)
{
    /// <summary>The slowest frame's work among those that began more than a second after play started (see <see cref="WindowHost.StartPlayClock"/>); 0 when there was none.</summary>
    public double WorstAfterFirstSecondMs { get; init; }
    /// <summary>The index of that frame (from 0), or -1.</summary>
    public int WorstAfterFirstSecondFrame { get; init; } = -1;
}

/// <summary>
/// Runs the engine in a raylib window. Each frame: read the pointer (the mouse is a finger) or a
/// scripted replacement, raise pause, focus and quit notifications from the window's state, run the
/// engine frame (whose draw phase paints the world, then the UI), optionally save the frame, present.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private readonly TextureCache textures = new();
    private readonly FontLibrary fonts = new();
    private WorldPainter? world;
    private RaylibAudio? audio;
    private UiPainter? ui;
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch runWall = new();
    private double playStartMs;
    private bool playClockHeld;
    private double drawMs;
    private bool open, minimized, focused = true;

    public WindowHost(Runtime runtime, WindowOptions? options = null)
    {
        this.runtime = runtime;
        this.options = options ?? new WindowOptions();
    }

    /// <summary>World renderers and UI graphics drawn in the last frame.</summary>
    public int WorldDrawn => world?.DrawnLastFrame ?? 0;
    public int UiDrawn => ui?.DrawnLastFrame ?? 0;

    /// <summary>Replaces the mouse: called before each frame with the frame index (from 0) and the input to feed.</summary>
    public Action<int, InputState>? ScriptedInput { get; set; }
    /// <summary>Called after each engine frame with its index (for automation).</summary>
    public Action<int>? AfterFrame { get; set; }
    /// <summary>
    /// Before the first counted frame, frames run (and are presented) until this answers true, for at most
    /// <see cref="HoldLimitSeconds"/> of real time: the first scene is built only then (<see cref="WhenReady"/>), so a
    /// start-up job on a worker (the language database's opening) is not done on the main thread inside a frame.
    /// Held frames take no input and do not count for --frames, input scripts or the frame figures.
    /// </summary>
    public Func<bool>? HoldUntil { get; set; }
    /// <summary>Called once the hold is over (at once without one), before the first counted frame.</summary>
    public Action? WhenReady { get; set; }
    public const double HoldLimitSeconds = 10;

    /// <summary>When set, every frame is written to it with what it did besides drawing (see <see cref="FrameLog"/>).</summary>
    public FrameLog? FrameLog { get; set; }

    /// <summary>
    /// Play starts now: frames that begin more than a second later count for <see cref="FrameStats.WorstAfterFirstSecondMs"/>.
    /// The first second is left out because building a scene and its first frames are loading, not play; without
    /// a call (or a <see cref="HoldPlayClock"/>), play is taken to start with the first frame.
    /// </summary>
    public void StartPlayClock()
    {
        playClockHeld = false;
        playStartMs = runWall.Elapsed.TotalMilliseconds;
    }

    /// <summary>Play starts only at <see cref="StartPlayClock"/>, not with the first frame (a run that boots through a loading scene).</summary>
    public void HoldPlayClock() => playClockHeld = true;

    /// <summary>How long play is watched before frames count as play frames (milliseconds).</summary>
    public const double SettleAfterPlayStartMs = 1000;

    /// <summary>
    /// Whether a window can be opened here. Raylib crashes on its first draw without a display, so the
    /// check runs before the window is made.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                reason = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run under xvfb-run, or use --headless)";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>Opens the window and loads the font; false (with a reason) when the window cannot be made.</summary>
    public bool Open(out string reason)
    {
        if (!DisplayAvailable(out reason)) return false;
        // Raylib warns about every oversized accent glyph while packing the font; only errors are worth a line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        // The glyphs are rasterised on a worker while the window and its graphics context come up.
        var fontsPacked = FontLibrary.PackAsync(runtime.Resources.Locate("fonts/DejaVuSans"), runtime.Resources.Locate("fonts/DejaVuSans-Bold"));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            reason = "the window could not be opened (no usable display or OpenGL)";
            return false;
        }
        open = true;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        fonts.Load(fontsPacked.GetAwaiter().GetResult());
        TextMetrics.Measurer = MeasureForLayout;
        world = new WorldPainter(textures, fonts);
        ui = new UiPainter(textures, fonts);
        // Set once: the engine frame calls these in its draw phase, between the animation systems and end-of-frame routines.
        runtime.DrawWorld = DrawWorld;
        runtime.DrawUi = DrawUi;
        // A window that opens without the focus (some desktops hand it over a few frames later) has not lost it.
        focused = Raylib.IsWindowFocused();
        var mode = runtime.Service<WindowMode>();
        mode.Apply = ApplyFullScreen;
        if (options.FullScreen) ApplyFullScreen(true);
        runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        audio = RaylibAudio.TryOpen(runtime);
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed, the application quits, or <paramref name="maxFrames"/>
    /// have run. With a screenshot path the last frame is saved there as PNG (folders made as needed).
    /// </summary>
    public FrameStats Run(int? maxFrames = null, string? screenshotPath = null)
    {
        if (!open) throw new InvalidOperationException("WindowHost.Run before Open");
        Hold();
        var sw = frameClock;
        double workTotal = 0, worst = 0, updateTotal = 0, drawTotal = 0, presentTotal = 0;
        var wall = runWall;
        wall.Restart();
        playStartMs = playClockHeld ? double.PositiveInfinity : 0;
        double worstPlay = 0;
        int worstPlayFrame = -1;
        int frame = 0;
        bool quitting = false;
        bool sceneBuilt = false;
        Action<Scene> onLoaded = _ => sceneBuilt = true;
        runtime.Scenes.SceneLoaded += onLoaded;
        int jitBefore = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), gcBefore = GC.CollectionCount(0);
        int uploadsBefore = textures.Uploads, layoutsBefore = ui?.LayoutsMade ?? 0;
        try
        {
            while (!quitting)
            {
                bool closeAsked = Raylib.WindowShouldClose() || runtime.Application.QuitRequested;
                bool last = closeAsked || (maxFrames.HasValue && frame >= maxFrames.Value - 1);
                bool playFrame = wall.Elapsed.TotalMilliseconds - playStartMs > SettleAfterPlayStartMs;
                sw.Restart();
                FrameLog?.FrameStart(frame);
                ApplyPace();
                runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                FeedInput(frame);
                WindowKeys();
                Notify();
                float dt = options.FixedDelta ?? (frame == 0 ? 1f / options.TargetFps : Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                // Mirrored objects (a figure facing left) reverse their triangles' winding: draw both faces.
                Rlgl.DisableBackfaceCulling();
                var beforeUpdate = sw.Elapsed.TotalMilliseconds;
                drawMs = 0;
                runtime.Frame(dt, dt);
                audio?.Update();
                double lastUpdateMs = sw.Elapsed.TotalMilliseconds - beforeUpdate - drawMs, lastDrawMs = drawMs;
                updateTotal += lastUpdateMs;
                drawTotal += lastDrawMs;
                // Measured before the screenshot: writing a PNG is automation, not the game's work.
                double work = sw.Elapsed.TotalMilliseconds;
                if (last && screenshotPath != null) SaveScreenshot(screenshotPath);
                workTotal += work;
                worst = Math.Max(worst, work);
                if (playFrame && work > worstPlay) { worstPlay = work; worstPlayFrame = frame; }
                // Presenting renders the batched triangles and waits for the frame pace (target fps or vsync).
                double beforePresent = sw.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                presentTotal += sw.Elapsed.TotalMilliseconds - beforePresent;
                textures.EndFrame();
                if (FrameLog != null)
                {
                    int jit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), gc = GC.CollectionCount(0), layouts = ui?.LayoutsMade ?? 0;
                    var extra = new FrameLog.Extra(gc - gcBefore, jit - jitBefore, textures.Uploads - uploadsBefore, layouts - layoutsBefore, sceneBuilt);
                    FrameLog.Record(frame, wall.Elapsed.TotalMilliseconds, lastUpdateMs, lastDrawMs, sw.Elapsed.TotalMilliseconds - beforePresent, extra, runtime.Scenes.Active.Name);
                    (jitBefore, gcBefore, uploadsBefore, layoutsBefore) = (jit, gc, textures.Uploads, layouts);
                }
                sceneBuilt = false;
                AfterFrame?.Invoke(frame);
                frame++;
                if (last)
                {
                    if (closeAsked || maxFrames.HasValue) runtime.NotifyQuit();
                    quitting = true;
                }
            }
        }
        finally { runtime.Scenes.SceneLoaded -= onLoaded; }
        int n = Math.Max(1, frame);
        return new FrameStats(frame, wall.Elapsed.TotalMilliseconds / n, workTotal / n, worst, updateTotal / n, drawTotal / n, presentTotal / n)
        {
            WorstAfterFirstSecondMs = worstPlay,
            WorstAfterFirstSecondFrame = worstPlayFrame,
        };
    }

    private void Hold()
    {
        var limit = Stopwatch.StartNew();
        while (HoldUntil != null && !HoldUntil() && limit.Elapsed.TotalSeconds < HoldLimitSeconds && !Raylib.WindowShouldClose())
        {
            runtime.Input.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The main-thread queue is pumped by the engine frame: the job's completion arrives through it.
            runtime.Frame(1f / options.TargetFps, 1f / options.TargetFps);
            Raylib.EndDrawing();
        }
        if (HoldUntil != null && !HoldUntil()) Log.Warning($"start-up: not ready after {limit.Elapsed.TotalSeconds:0.0} s; the first scene opens anyway");
        WhenReady?.Invoke();
    }

    private bool unpaced;

    private void ApplyPace()
    {
        bool wanted = (runtime.Application.RunUnpaced && options.FixedDelta == null) || runtime.Application.FastForward;
        if (wanted == unpaced) return;
        unpaced = wanted;
        Raylib.SetTargetFPS(wanted ? 0 : options.TargetFps);
    }

    public void Dispose()
    {
        if (!open) return;
        TextMetrics.Measurer = null;
        if (runtime.TryGetService<WindowMode>(out var mode) && mode!.Apply == (Action<bool>)ApplyFullScreen) mode.Apply = null;
        runtime.DrawWorld = null;
        runtime.DrawUi = null;
        textures.Dispose();
        fonts.Dispose();
        if (audio != null)
        {
            runtime.Service<AudioCues>().UseOutput(new SilentAudio());
            audio.Dispose();
            audio = null;
        }
        Raylib.CloseWindow();
        open = false;
    }

    private void DrawWorld()
    {
        double t0 = frameClock.Elapsed.TotalMilliseconds;
        world!.Draw(runtime);
        drawMs += frameClock.Elapsed.TotalMilliseconds - t0;
    }

    private void DrawUi()
    {
        double t0 = frameClock.Elapsed.TotalMilliseconds;
        ui!.Draw(runtime);
        drawMs += frameClock.Elapsed.TotalMilliseconds - t0;
    }

    private void FeedInput(int frame)
    {
        var input = runtime.Input;
        input.BeginFrame();
        // A script drives the keys as well as the pointer; else the keyboard, also under a played-back recording.
        if (ScriptedInput == null) FeedKeys(input);
        // A recording being played back is the pointer, over a script and over the device.
        if (input.Feeder != null)
        {
            if (ScriptedInput == null && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.DevicePress = Raylib.GetMousePosition();
            input.Feeder(input);
            return;
        }
        if (ScriptedInput != null) { ScriptedInput(frame, input); return; }
        var p = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.PointerDown(p);
        if (released) input.PointerUp(p);
        if (!pressed && !released) input.PointerMove(p);
    }

    private static readonly (KeyboardKey Device, Key Key)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space), (KeyboardKey.F11, Key.F11),
    };

    private static void FeedKeys(InputState input)
    {
        foreach (var (device, key) in Keys)
            if (Raylib.IsKeyPressed(device)) input.KeyDown(key);
        input.AltHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
    }

    /// <summary>F11 and Alt+Enter switch full screen in every scene; the keys are taken, so the game does not see them.</summary>
    private void WindowKeys()
    {
        var input = runtime.Input;
        bool altEnter = input.AltHeld && input.KeyPressed(Key.Enter);
        if (!input.KeyPressed(Key.F11) && !altEnter) return;
        input.ConsumeKey(Key.F11);
        if (altEnter) input.ConsumeKey(Key.Enter);
        runtime.Service<WindowMode>().Toggle();
    }

    /// <summary>Borderless full screen over the monitor, or back to the window it was.</summary>
    private void ApplyFullScreen(bool on)
    {
        if (on == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Raylib.ToggleBorderlessWindowed();
    }

    private void Notify()
    {
        bool nowMin = Raylib.IsWindowMinimized();
        if (nowMin != minimized) { minimized = nowMin; runtime.NotifyPause(nowMin); }
        bool nowFocus = Raylib.IsWindowFocused();
        if (nowFocus != focused) { focused = nowFocus; runtime.NotifyFocus(nowFocus); }
    }

    private Vector2 MeasureForLayout(string text, float fontSize, bool bold)
    {
        // Layout works in canvas units; measuring at the largest atlas keeps the figure exact at any scale.
        const float reference = 64f;
        var s = fonts.MeasureString(text, reference, bold);
        return s * (fontSize / reference);
    }

    /// <summary>
    /// Saves the back buffer before it is presented. Raylib's own screenshot drops folders from the
    /// name, so the image is read from the screen and exported to a temporary PNG moved into place.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = Path.Combine(string.IsNullOrEmpty(dir) ? "." : dir, $".shot-{Environment.ProcessId}.png");
        // rlgl batches vertices; flush them so the picture holds everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, tmp)) throw new IOException($"screenshot could not be written to '{full}'");
            File.Move(tmp, full, overwrite: true);
            Log.Info($"screenshot saved to {full}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
