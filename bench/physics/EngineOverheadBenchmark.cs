using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Battle.Levels.Proving;
using nkast.Aether.Physics2D.Dynamics;

namespace Bench.Physics;

/// <summary>
/// The engine's cost around the physics library, side by side in one run: each level of the table is
/// played up to its first blast (the runs are identical, the physics being deterministic); from that state
/// <list type="bullet">
/// <item>"engine": whole engine frames (fixed step with FixedUpdate, sub-steps and joint projection,
///   transforms, callbacks, Update, routines, effects), as in play;</item>
/// <item>"library": the time the physics library's own steps took inside exactly those frames (the same run
///   again with a probe timing them; the probe's own cost stays out of the engine figure). The same bodies,
///   joints and contacts stepped the same way: the ratio engine / library is what the engine adds;</item>
/// <item>"raw": only the library's world steps from the post-blast state, the same sub-steps and solver
///   settings and nothing around them. Without the game nobody dies and no barrel goes off, so this world
///   soon holds fewer moving bodies (no ragdolls) than the engine's: a lower bound, shown for comparison.</item>
/// </list>
/// Each figure is its best of <see cref="Rounds"/> rounds; <c>--runs N</c> repeats the whole and names the worst level of each run.
/// </summary>
public sealed class EngineOverheadBenchmark : IBenchmark
{
    public string Name => "physics.overhead";

    private const int Frames = 150;
    private const int Rounds = 5;
    private const float Aim = 20f;

    private enum Side { Engine, Library, Raw }

    public void Run(string[] args)
    {
        int at = Array.IndexOf(args, "--runs");
        int runs = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1;
        var levels = AuthoredLevels();
        var worstOfRuns = new List<(int Level, double Ratio)>();
        for (int run = 1; run <= runs; run++)
        {
            if (runs > 1) Console.WriteLine($"run {run} of {runs}");
            worstOfRuns.Add(RunOnce(levels));
        }
        if (runs > 1)
            Console.WriteLine(FormattableString.Invariant(
                $"worst level of each run: {string.Join(", ", worstOfRuns.Select(w => $"{w.Ratio:F2}x (level {w.Level})"))}; worst {worstOfRuns.Max(w => w.Ratio):F2}x (goal <= 1.1x)"));
    }

    /// <summary>The table's levels, as the prover proves them.</summary>
    private static List<int> AuthoredLevels()
    {
        using var first = Trial.Open(1, asInPlay: true) ?? throw new InvalidOperationException("level 1 cannot be built");
        return (DefaultNamespace.LevelTable.Rows ?? new()).Select(r => int.TryParse(r.id, out int n) ? n : -1).Where(n => n > 0).ToList();
    }

    private static (int Level, double Ratio) RunOnce(List<int> levels)
    {
        double engineAll = 0, libraryAll = 0, rawAll = 0;
        (int Level, double Ratio) worst = (0, 0);
        foreach (int level in levels)
        {
            // Warm every path on this level first, so the figures are steady ones; then the best of a few
            // rounds of each, taken in turn: on a shared machine a single round is mostly who else ran.
            foreach (var side in Enum.GetValues<Side>()) Measure(level, side);
            double engine = double.MaxValue, library = double.MaxValue, raw = double.MaxValue;
            for (int round = 0; round < Rounds; round++)
            {
                engine = Math.Min(engine, Measure(level, Side.Engine));
                library = Math.Min(library, Measure(level, Side.Library));
                raw = Math.Min(raw, Measure(level, Side.Raw));
            }
            engineAll += engine; libraryAll += library; rawAll += raw;
            if (engine / library > worst.Ratio) worst = (level, engine / library);
            Console.WriteLine(FormattableString.Invariant(
                $"level {level,2}: engine {engine:F3} ms a fixed step, its library steps {library:F3} ms: {engine / library:F2}x; raw library steps {raw:F3} ms: {engine / raw:F2}x"));
        }
        int count = levels.Count;
        Console.WriteLine(FormattableString.Invariant(
            $"all {count} levels: engine {engineAll / count:F3} ms, its library steps {libraryAll / count:F3} ms: {engineAll / libraryAll:F2}x, worst level {worst.Ratio:F2}x (level {worst.Level}; goal <= 1.1x); raw {rawAll / count:F3} ms: {engineAll / rawAll:F2}x"));
        return worst;
    }

    /// <summary>Mean wall milliseconds a fixed step over <see cref="Frames"/> steps after the level's first blast.</summary>
    private static double Measure(int level, Side side)
    {
        // As in play: debris keeps moving, as it does in the game.
        using var trial = Trial.Open(level, asInPlay: true) ?? throw new InvalidOperationException($"level {level} cannot be built");
        trial.Wait(0.5f);
        trial.Fire(Aim);
        var bullets = trial.Player.weaponManager!.CurrentWeapon!.listBullet;
        for (int f = 0; f < 600 && bullets.Any(b => !b.IsDestroyed); f++) trial.Step(1);
        trial.Step(1);

        var physics = PhysicsWorld2D.Current;
        if (side == Side.Library)
        {
            var timer = new LibraryStepTimer(physics.World);
            Runtime.Current.Probe = timer;
            try { trial.Step(Frames); }
            finally { Runtime.Current.Probe = null; }
            return timer.Ticks * 1000.0 / Stopwatch.Frequency / Frames;
        }
        long t0 = Stopwatch.GetTimestamp();
        if (side == Side.Engine) trial.Step(Frames);
        else
        {
            var world = physics.World;
            var iterations = new SolverIterations
            {
                VelocityIterations = physics.VelocityIterations,
                PositionIterations = physics.PositionIterations,
                TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
                TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
                AutoClearForces = false,
            };
            float h = Trial.FrameDelta / physics.SubSteps;
            for (int f = 0; f < Frames; f++)
            {
                for (int k = 0; k < physics.SubSteps; k++) world.Step(h, ref iterations);
                world.ClearForces();
            }
        }
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / Frames;
    }

    /// <summary>Adds up the wall time of the pieces the physics world reports as the library's own steps.</summary>
    private sealed class LibraryStepTimer(World world) : IFrameProbe
    {
        private readonly long[] started = new long[64];
        private int depth;

        public long Ticks { get; private set; }

        public void Enter()
        {
            if (depth < started.Length) started[depth] = Stopwatch.GetTimestamp();
            depth++;
        }

        public void Exit(object owner, string part)
        {
            depth--;
            if (ReferenceEquals(owner, world) && depth < started.Length) Ticks += Stopwatch.GetTimestamp() - started[depth];
        }
    }
}
