using System.Diagnostics;
using Engine;
using Game.Battle.Levels.Proving;
using nkast.Aether.Physics2D.Dynamics;

namespace Bench.Physics;

/// <summary>
/// The engine's cost around the physics library, side by side in one run: each of the first ten levels is
/// played up to its first blast, twice (the runs are identical, the physics being deterministic); from that
/// state one copy runs whole engine frames (fixed step with FixedUpdate, sub-steps and joint projection,
/// transforms, callbacks, Update, routines, effects) and the other only the library's world steps, with the
/// same sub-steps and solver settings and nothing around them. The ratio is what the engine adds.
/// </summary>
public sealed class EngineOverheadBenchmark : IBenchmark
{
    public string Name => "physics.overhead";

    private const int Frames = 150;
    private const float Aim = 20f;

    public void Run(string[] args)
    {
        double engineAll = 0, rawAll = 0;
        for (int level = 1; level <= 10; level++)
        {
            // Warm both paths on this level first, so the figures are steady ones.
            Measure(level, raw: false); Measure(level, raw: true);
            double engine = Measure(level, raw: false), raw = Measure(level, raw: true);
            engineAll += engine; rawAll += raw;
            Console.WriteLine(FormattableString.Invariant($"level {level,2}: engine {engine:F3} ms, raw library {raw:F3} ms a fixed step: {engine / raw:F2}x"));
        }
        Console.WriteLine(FormattableString.Invariant($"all levels: engine {engineAll / 10:F3} ms, raw {rawAll / 10:F3} ms: {engineAll / rawAll:F2}x (goal <= 1.2x)"));
    }

    /// <summary>Mean wall milliseconds of a fixed step over <see cref="Frames"/> steps after the level's first blast.</summary>
    private static double Measure(int level, bool raw)
    {
        // As in play: the hidden aim preview keeps simulating, as it does in the game.
        using var trial = Trial.Open(level, asInPlay: true) ?? throw new InvalidOperationException($"level {level} cannot be built");
        trial.Wait(0.5f);
        trial.Fire(Aim);
        var bullets = trial.Player.weaponManager!.CurrentWeapon!.listBullet;
        for (int f = 0; f < 600 && bullets.Any(b => !b.IsDestroyed); f++) trial.Step(1);
        trial.Step(1);

        var physics = PhysicsWorld2D.Current;
        long t0 = Stopwatch.GetTimestamp();
        if (!raw) trial.Step(Frames);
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
}
