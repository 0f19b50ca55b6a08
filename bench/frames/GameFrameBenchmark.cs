using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;
using Game.Hints;
using Game.Screens;
using Game.Weapons;
using Korvo.AdsSystem;
using Korvo.RemoteConfigSystem;
using Korvo.SaveUltraSystem;

namespace Bench.Frames;

/// <summary>
/// The whole frame of the real game scene, headless on the 60 Hz stepped clock, HUD and popups included:
/// update, fixed steps (physics), UI layout and the draw lists (world renderers and every canvas's
/// graphics, with the geometry the painters build) as a window would build them. A session boots through
/// the loading scene as the program does (login, remote values, records, the analytics and ads services
/// running beside the battle; <c>--no-boot</c> opens the game scene alone), then plays the levels in order
/// in one engine, as a player does: each level loads and rests, a finger aims (sweeping
/// the dashed preview), then fires the level's shipped hint shots (200 degrees where it has none, the last
/// direction again while the battle goes on); the bullet flies, blows up, the ragdolls settle, the win or
/// lose popup opens and stands, then "Next level" (or, after a loss, "Skip level" with a rewarded video the
/// stand-in finishes) opens the next. The whole session is played once uncounted first (what a process
/// does once: the sound bank synthesised, code run for the first time), then again counted.
/// Each counted frame is sorted by what it was doing (<see cref="FrameKind"/>); per kind it prints the
/// median, p95 and worst frame, the bytes allocated a frame on the main thread, and how many of those the
/// physics library allocated inside its own steps. Goals: median at most 1.5 ms on the busiest level,
/// 0 B a frame of ours in steady state.
/// <para>Arguments: <c>--sites</c> also says where the bytes go, over longer runs: exactly by piece of
/// the frame (component type and hook, system, routines, callbacks, draw lists; <see cref="AllocationProbe"/>,
/// which slows the frame, so its times are not the figures) and sampled by type (the runtime's allocation
/// ticks); <c>--levels A-B</c>; <c>--reps N</c> plays the counted session N times; <c>--log</c> shows the log.</para>
/// </summary>
public sealed class GameFrameBenchmark : IBenchmark
{
    private const int WarmFrames = 60;
    private const float DefaultShot = 200f;
    /// <summary>Frames one level may take before the session gives up on it.</summary>
    private const int LevelFrameLimit = 30_000;

    public string Name => "game.frame";

    // One for the whole run, as a window keeps its painters: their buffers grow once, not every level.
    private readonly DrawListBuild draw = new();

    public void Run(string[] args)
    {
        Log.ToConsole = args.Contains("--log");
        bool sites = args.Contains("--sites");
        bool boot = !args.Contains("--no-boot");
        var (from, to) = LevelRange(args);
        int reps = Option(args, "--reps", sites ? 8 : 1);
        var plan = sites ? new Plan(QuietFrames: 1800, SweepFrames: 120) : new Plan(QuietFrames: 240, SweepFrames: 120);
        using var sampler = sites ? new AllocationSampler() : null;
        sampler?.FollowCurrentThread();

        var first = Tallies(from, to);
        Session(from, to, new Plan(QuietFrames: 240, SweepFrames: 120), first, null, boot);
        var once = new Tally();
        foreach (var t in first.Values) once.Add(t);
        Console.WriteLine("first session in this process (not counted below): " + once.Summary());
        sampler?.Drain();

        var tallies = Tallies(from, to);
        var probes = Enumerable.Range(from, to - from + 1).ToDictionary(l => l, _ => sites ? new AllocationProbe() : null);
        var bodies = new Dictionary<int, int>();
        for (int r = 0; r < reps; r++)
            foreach (var (level, n) in Session(from, to, plan, tallies, probes, boot)) bodies[level] = n;
        var samples = sampler?.Drain();
        var all = new Tally();
        var allProbe = new AllocationProbe();
        for (int level = from; level <= to; level++)
        {
            var tally = tallies[level];
            Console.WriteLine(FormattableString.Invariant($"level {level,2}: {bodies.GetValueOrDefault(level),3} bodies, {tally.Summary()}"));
            foreach (var line in tally.KindLines()) Console.WriteLine("    " + line);
            if (samples != null)
            {
                Console.WriteLine("      by type (sampled every ~100 KB):");
                foreach (var line in tally.Sites(samples)) Console.WriteLine("        " + line);
            }
            if (probes[level] is { } probe)
            {
                Console.WriteLine("      by piece of the frame (exact):");
                foreach (var line in probe.Lines(tally.FramesOf, 6)) Console.WriteLine("        " + line);
                allProbe.Add(probe);
            }
            all.Add(tally);
        }
        Console.WriteLine("all levels: " + all.Summary());
        foreach (var line in all.KindLines()) Console.WriteLine("    " + line);
        SteadyStateCheck(all);
        if (sampler != null && all.SiteTable.Count > 0)
        {
            Console.WriteLine("  where the bytes go, all levels (sampled every ~100 KB; estimated bytes a frame of that kind):");
            foreach (var line in all.SiteLines(12)) Console.WriteLine("      " + line);
            Console.WriteLine("  by piece of the frame, all levels (bytes a frame of that kind):");
            foreach (var line in allProbe.Lines(all.FramesOf, 12)) Console.WriteLine("      " + line);
        }
    }

    /// <summary>
    /// The frames that are a steady state (at rest, aiming, settling, a popup standing) must not allocate of ours:
    /// an allocation every frame is at least one object, 24 B, so the average of each kind must stay below that
    /// (a one-off inside a kind, a battle timer ending during an aim, stays far below it). A failure sets the exit code.
    /// </summary>
    private static void SteadyStateCheck(Tally all)
    {
        const double OneObject = 24;
        var failed = new List<string>();
        foreach (var kind in new[] { FrameKind.Quiet, FrameKind.Aiming, FrameKind.Settle, FrameKind.Popup })
        {
            double ours = all.OursPerFrame(kind);
            if (ours >= OneObject) failed.Add(FormattableString.Invariant($"{kind} {ours:F1} B a frame"));
        }
        if (failed.Count == 0) Console.WriteLine("steady state (quiet, aiming, settle, popup): no allocation of ours a frame: ok");
        else
        {
            Console.WriteLine("steady state FAILED, allocating of ours every frame: " + string.Join(", ", failed));
            Environment.ExitCode = 1;
        }
    }

    private sealed record Plan(int QuietFrames, int SweepFrames);

    private static Dictionary<int, Tally> Tallies(int from, int to) =>
        Enumerable.Range(from, to - from + 1).ToDictionary(l => l, _ => new Tally());

    /// <summary>Plays levels <paramref name="from"/> to <paramref name="to"/> in one engine; returns each level's body count at its end.</summary>
    private Dictionary<int, int> Session(int from, int to, Plan plan, Dictionary<int, Tally> tallies, Dictionary<int, AllocationProbe?>? probes, bool boot)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bench-game-" + Guid.NewGuid().ToString("N"));
        var bodies = new Dictionary<int, int>();
        try
        {
            InputHandleGlobal.Reset();
            var host = new HeadlessHost(dir, seed: 1);
            // A finished video for every rewarded ask: a lost level is skipped, as a player watching the ad would.
            PopupAds.Install(new StandInPopupAds(ShowAdsResult.Finished));
            var rt = host.Runtime;
            GameScene.Built? booted = null;
            if (boot)
            {
                // Through the loading scene as the program starts: the services the boot starts run beside the battle.
                rt.Scenes.Register(GameScene.SceneName, _ => booted = GameScene.Build(new GameScene.Options { Level = from }));
                Game.Boot.BootScene.Register(rt);
                rt.Scenes.LoadNow(Game.Boot.BootScene.SceneName);
                // The login and the stand-ins answer from worker threads in wall time: frames wait a little for them.
                var waited = Stopwatch.StartNew();
                while (booted == null && waited.Elapsed.TotalSeconds < 60) { host.Step(); Thread.Sleep(1); }
                if (booted == null) throw new InvalidOperationException("game.frame: the boot did not open the game scene within 60 s");
            }
            var built = booted ?? GameScene.Build(new GameScene.Options { Level = from });
            // As the boot declares them before the game opens: without, every analytics step reading one throws.
            if (!boot) RemoteConfigManager.AddListDefaultConfig(GameConfigLibrary.defaultConfig);
            var hints = HintBook.Load();
            var physics = PhysicsWorld2D.Current;
            var screens = built.Screens;
            var popups = new PopupScreen[] { screens.Win, screens.LosePlayerDie, screens.LoseOutOfBullet, screens.WinBazooka };
            int level = 0, loadedLevel = -1;
            built.Manager.LevelLoaded += n => loadedLevel = n;
            Tally? tally = null;
            AllocationProbe? probe = null;
            ShotScript script = null!;
            int frame = 0, lastFiring = 0, sinceBlast = NoBlast, popupFrames = 0;
            bool verdictWait = false;
            for (int f = 0; ; f++)
            {
                if (loadedLevel != level && loadedLevel >= 0)
                {
                    level = loadedLevel;
                    if (level > to || level < from) break;
                    tally = tallies[level];
                    probe = probes?[level];
                    rt.Probe = probe;
                    script = new ShotScript(plan, hints.TryGet(level, out var hint) ? hint.shots : new[] { DefaultShot });
                    frame = 0; lastFiring = 0; sinceBlast = NoBlast; popupFrames = 0; verdictWait = false;
                }
                if (tally == null && f > WarmFrames) throw new InvalidOperationException("game.frame: the first level never loaded");
                if (frame > LevelFrameLimit)
                {
                    Console.WriteLine($"level {level}: no verdict after {LevelFrameLimit} frames; the session stops here");
                    break;
                }
                rt.Input.BeginFrame();
                int fired = script?.Fired ?? 0;
                var touch = script?.Feed(rt.Input, frame - WarmFrames) ?? Touch.None;
                if (script != null && script.Fired != fired) sinceBlast = NoBlast;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long lib0 = physics.LibraryStepBytes;
                var start = DateTime.UtcNow;
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                draw.Build(rt);
                long t1 = Stopwatch.GetTimestamp();
                var end = DateTime.UtcNow;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                long lib = physics.LibraryStepBytes - lib0;
                if (tally == null) { rt.Probe = null; continue; }

                int firing = FiringBullets(physics);
                if (firing < lastFiring) sinceBlast = 0; else sinceBlast++;
                lastFiring = firing;
                bool opening = Array.Exists(popups, p => p.viewAnim != null && p.viewAnim.IsOpening);
                bool popup = opening || Array.Exists(popups, p => p.viewAnim != null && p.viewAnim.IsOpened);
                if (built.Manager.battleStatus != BattleStatus.Playing && !popup) verdictWait = true;
                var kind = opening || (verdictWait && !popup) ? FrameKind.Opening
                    : popup ? FrameKind.Popup
                    : touch == Touch.PressOrRelease ? FrameKind.Touch
                    : touch == Touch.Held ? FrameKind.Aiming
                    : sinceBlast < BlastFrames ? FrameKind.Blast
                    : firing > 0 ? FrameKind.Flight
                    : script!.Fired == 0 ? FrameKind.Quiet
                    : FrameKind.Settle;
                bool counted = frame >= WarmFrames && loadedLevel == level;
                if (counted) tally.Count(kind, (t1 - t0) * 1000.0 / Stopwatch.Frequency, bytes, lib, start, end);
                if (counted) bodies[level] = physics.BodyCount;
                probe?.EndFrame(counted ? kind : null);
                frame++;
                if (popup && !opening && ++popupFrames == PopupFrames) PressOn(screens);
                // The next shot once the last one has come to rest without a verdict.
                if (!popup && !verdictWait && firing == 0 && sinceBlast > NextShotFrames && sinceBlast < NoBlast) script!.Ready(frame - WarmFrames);
            }
            rt.Probe = null;
            return bodies;
        }
        finally
        {
            if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
            InputHandleGlobal.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The popup's way on: "Next level" after a win, "Skip level" after a loss.</summary>
    private static void PressOn(BattleScreens screens)
    {
        if (screens.Win.viewAnim is { IsOpened: true }) screens.Win.buttonNextLevel?.OnClick.Invoke();
        else if (screens.LosePlayerDie.viewAnim is { IsOpened: true }) screens.LosePlayerDie.buttonSkip?.OnClick.Invoke();
        else if (screens.LoseOutOfBullet.viewAnim is { IsOpened: true }) screens.LoseOutOfBullet.buttonSkip?.OnClick.Invoke();
    }

    /// <summary>Frames after an explosion counted as the blast: the debris lives up to 3.2 s.</summary>
    private const int BlastFrames = 200;
    /// <summary>Frames the popup stays counted: its opening and a few seconds of it standing.</summary>
    private const int PopupFrames = 300;
    /// <summary>Frames after a blast before a further hint shot is aimed.</summary>
    private const int NextShotFrames = 240;

    private const int NoBlast = int.MaxValue / 2;

    private static int FiringBullets(PhysicsWorld2D physics)
    {
        int n = 0;
        var bodies = physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].GameObject.GetComponent<Bullet>() is { firing: true }) n++;
        return n;
    }

    private static (int, int) LevelRange(string[] args)
    {
        int i = Array.IndexOf(args, "--levels");
        if (i < 0 || i + 1 >= args.Length) return (1, 10);
        var parts = args[i + 1].Split('-');
        int a = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return (a, parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The finger: the level rests, then each shot is a press in the middle, a slow sweep of the drag
    /// around the shot's direction (the preview redrawn every frame), the drag to the exact direction, a
    /// hold while the arm settles and the release, as <see cref="AimGesture"/> makes it.
    /// </summary>
    private enum Touch { None, PressOrRelease, Held }

    private sealed class ShotScript
    {
        private readonly Plan plan;
        private readonly float[] shots;
        private int startFrame;
        private bool waiting;

        public ShotScript(Plan plan, float[] shots)
        {
            this.plan = plan;
            this.shots = shots;
            startFrame = plan.QuietFrames;
        }

        public int Fired { get; private set; }

        private int Length => 1 + plan.SweepFrames + AimGesture.HoldFrames + 1;

        /// <summary>Feeds the frame's pointer events and says what the finger does in it.</summary>
        public Touch Feed(InputState input, int frame)
        {
            if (waiting) return Touch.None;
            int k = frame - startFrame;
            if (k < 0) return Touch.None;
            // Past the hint's shots (a hint found at another frame rate may leave someone standing) the
            // last direction again, until the battle gives its verdict.
            float degrees = shots[Math.Min(Fired, shots.Length - 1)];
            var scale = input.ScreenSize / new Vector2(1280, 720);
            if (k == 0)
            {
                input.PointerDown(AimGesture.Press * scale);
                return Touch.PressOrRelease;
            }
            if (k <= plan.SweepFrames)
            {
                float swing = 25f * MathF.Sin(MathF.Tau * k / plan.SweepFrames);
                input.PointerMove((AimGesture.Press + AimGesture.Offset(degrees + swing)) * scale);
            }
            else if (k < Length - 1) input.PointerMove((AimGesture.Press + AimGesture.Offset(degrees)) * scale);
            else
            {
                input.PointerUp((AimGesture.Press + AimGesture.Offset(degrees)) * scale);
                Fired++;
                waiting = true;
                return Touch.PressOrRelease;
            }
            return Touch.Held;
        }

        /// <summary>The battle is waiting for a further shot: aim it from the next frame on.</summary>
        public void Ready(int frame)
        {
            if (!waiting) return;
            waiting = false;
            startFrame = frame + 1;
        }
    }
}
