using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Common;
using Game.Battle.Levels.Proving;
using Game.Weapons;

namespace Bench.Physics;

/// <summary>
/// What the library steps per fixed step (<see cref="PhysicsWorld2D.SubSteps"/>) buy, at 1, 2 and 3: the
/// widest a ragdoll joint stands open after rocket- and grenade-strength blasts under a corpse, rockets
/// and pellets fired at a 10 cm wall that get through it, how far a fired bullet strays from its preview,
/// the prover's one-shot outcomes on a sweep of the ten first levels (agreement with 3 sub-steps), and the
/// cost of a fixed step of a real level after a blast.
/// </summary>
public sealed class SubStepBenchmark : IBenchmark
{
    public string Name => "physics.substeps";

    private static readonly (float Force, float Radius, float Dx, float Dy)[] Blasts =
    {
        (22f, 2.3f, 0f, -0.6f), (22f, 2.3f, -0.3f, -0.4f), (22f, 2.3f, 0.9f, -0.4f),
        (24f, 2.8f, 0.3f, -0.6f), (24f, 2.8f, -0.9f, -0.4f), (24f, 2.8f, 0.9f, -0.6f),
    };

    public void Run(string[] args)
    {
        const int directions = 36;
        Dictionary<(int, int), bool>? reference = null;
        foreach (int n in new[] { 3, 2, 1 })
        {
            float gap = RagdollGap(n);
            var (through, shots) = Tunnelling(n);
            float stray = PreviewStray(n);
            var (wins, outcomes, stepMs) = Sweep(n, directions);
            reference ??= outcomes;
            int agree = outcomes.Count(o => reference[o.Key] == o.Value);
            Console.WriteLine(FormattableString.Invariant(
                $"{n} sub-steps: joint gap {gap * 100:F1} cm worst; {through}/{shots} bullets through a 10 cm wall; preview stray {stray * 100:F2} cm; sweep wins {wins}/{outcomes.Count}, {agree}/{outcomes.Count} outcomes as with 3; {stepMs:F3} ms a fixed step after a blast"));
        }
    }

    private static HeadlessHost Host(int subSteps)
    {
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "bench-substeps-" + Guid.NewGuid().ToString("N")), seed: 7, frameDelta: Time.FixedDeltaTimeDefault);
        GameLayers.Configure();
        Physics2D.Gravity = new Vector2(0, -9.81f);
        PhysicsWorld2D.Current.SubSteps = subSteps;
        return host;
    }

    private static void Floor(float width)
    {
        var g = new GameObject("Floor") { Layer = GameLayers.Ground };
        g.Transform.Position2D = new Vector2(0, -0.5f);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
    }

    /// <summary>The widest any joint of a blown-up corpse stands open through its flight and landing, metres.</summary>
    private static float RagdollGap(int subSteps)
    {
        float worst = 0;
        foreach (var (force, radius, dx, dy) in Blasts)
        {
            var host = Host(subSteps);
            Floor(400);
            var enemy = CombatantTemplates.LoadEnemy("templates/combatants/EnemyGunner").Instantiate<EnemyController>(new Vector3(0, 0.975f, 0));
            host.Step(2);
            enemy.TakeDamage(Vector2.Zero);
            host.Step(100);
            var torso = enemy.ragdoll!.GetComponentsInChildren<Rigidbody2D>().Single(b => b.Name == "Torso");
            ExplosionForce.Apply(new GameObject("Blast"), torso.Position + new Vector2(dx, dy), force, radius, 10);
            var joints = enemy.ragdoll!.GetComponentsInChildren<HingeJoint2D>();
            for (int i = 0; i < 600; i++)
            {
                host.Step();
                foreach (var j in joints) worst = MathF.Max(worst, j.Separation);
            }
        }
        return worst;
    }

    /// <summary>Rockets and pellets fired level at a thin wall at several speeds; how many explode beyond it.</summary>
    private static (int Through, int Shots) Tunnelling(int subSteps)
    {
        int through = 0, shots = 0;
        foreach (var bullet in new[] { "templates/bullets/Rocket", "templates/bullets/Pellet" })
            foreach (float speed in new[] { 13f, 25f, 50f, 100f })
                for (int k = 0; k < 5; k++)
                {
                    var host = Host(subSteps);
                    var wall = new GameObject("Wall") { Layer = GameLayers.Ground };
                    wall.Transform.Position2D = new Vector2(4f + 0.037f * k, 0f);
                    wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 20f);
                    var b = BulletTemplates.Load(bullet, mass: 1f).Instantiate<Bullet>(new Vector3(0, 0, 0));
                    host.Step();
                    b.Fire(Vector2.UnitX, speed);
                    float lastX = 0;
                    for (int f = 0; f < 200 && !b.IsDestroyed; f++) { lastX = b.Transform.Position2D.X; host.Step(); }
                    shots++;
                    if (lastX > wall.Transform.Position2D.X + 0.05f) through++;
                }
        return (through, shots);
    }

    /// <summary>How far a fired rocket strays from the previewed path, metres, over a few aims.</summary>
    private static float PreviewStray(int subSteps)
    {
        float worst = 0;
        foreach (float aim in new[] { -0.30f, -0.45f, 0.20f })
        {
            var host = Host(subSteps);
            var player = CombatantTemplates.LoadPlayer("templates/combatants/Player").Instantiate<CharacterController>(new Vector3(0, 20f, 0));
            player.weaponManager!.EquipWeapon(WeaponTemplates.Load("templates/weapons/BazookaNormal").Instantiate<Weapon>());
            host.Step();
            player.Aim(aim);
            host.Step();
            var preview = (ParabolProjectile)player.weaponManager.weaponPredicatedProjectile!;
            preview.Simulate();
            var path = preview.simulator.listPosCalculated.ToList();
            player.Fire();
            var bullet = player.weaponManager.CurrentWeapon!.listBullet.Single();
            for (int k = 1; k < path.Count && !bullet.IsDestroyed; k++)
            {
                host.Step();
                worst = MathF.Max(worst, Vector2.Distance(path[k], bullet.Transform.Position2D));
            }
        }
        return worst;
    }

    /// <summary>One-shot outcomes over a sweep of the first ten levels, and the mean wall time of a fixed step after the first blast.</summary>
    private static (int Wins, Dictionary<(int, int), bool> Outcomes, double StepMs) Sweep(int subSteps, int directions)
    {
        Trial.SubSteps = subSteps;
        var outcomes = new Dictionary<(int, int), bool>();
        double ticks = 0;
        long frames = 0;
        try
        {
            for (int level = 1; level <= 10; level++)
                for (int i = 0; i < directions; i++)
                {
                    using var trial = Trial.Open(level)!;
                    trial.Wait(0.5f);
                    var o = trial.Shoot(i * 360f / directions);
                    outcomes[(level, i)] = o.Won;
                    if (i == 0)
                    {
                        using var t = Trial.Open(level)!;
                        t.Wait(0.5f);
                        t.Fire(o.Degrees);
                        long t0 = Stopwatch.GetTimestamp();
                        t.Step(100);
                        ticks += Stopwatch.GetTimestamp() - t0;
                        frames += 100;
                    }
                }
        }
        finally { Trial.SubSteps = null; }
        return (outcomes.Count(o => o.Value), outcomes, ticks * 1000.0 / Stopwatch.Frequency / frames);
    }
}
