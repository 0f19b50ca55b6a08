/*
 * Checks the simulators that step a projectile until its path has reached a given length.
 * CalculateListPos takes its start, velocity, gravity, step and limits from public fields, fills a
 * list owned by the simulator and sets ReachedMaxDistance. The tests cover where the path ends,
 * the order of integration, reuse of the list, refusal of inputs that lead nowhere, and the step
 * ceiling. The 3D variant is held to the 2D results, and a second class checks the defaults taken
 * from the physics settings.
 */
using System.Numerics;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class SimulatorPhysic2DWithDistanceTests
{
    [Theory]
    [InlineData(13f, 0f, 15f)]
    [InlineData(9.2f, 9.2f, 15f)]
    [InlineData(0f, 13f, 4f)]
    [InlineData(45f, 45f, 5f)]
    public void Stepping_ends_at_the_first_point_that_reaches_the_distance(float vx, float vy, float distance)
    {
        var sim = SimulatorPhysic2DWithDistance.CreateWithDefault(new Vector2(0, -9.81f), 0.02f);
        sim.startPos = new Vector2(1, 2);
        sim.startVelocity = new Vector2(vx, vy);
        sim.maxDistance = distance;
        var list = sim.CalculateListPos();

        Assert.True(list.Count >= 2);
        Assert.Equal(sim.startPos, list[0]);
        float travelled = 0f;
        // Leaves out the last segment: the path must still be short without it and long enough
        // with it, which rules out both stopping early and running on.
        for (int i = 1; i < list.Count - 1; i++) travelled += Vector2.Distance(list[i - 1], list[i]);
        Assert.True(travelled < distance);
        travelled += Vector2.Distance(list[^2], list[^1]);
        Assert.True(travelled >= distance);
        Assert.True(sim.ReachedMaxDistance);
    }

    [Fact]
    public void Velocity_is_advanced_before_position_as_the_physics_step_does()
    {
        // Step and sub-steps are left at their defaults, which the formula below takes as 0.02 and
        // 1. After one step the velocity is (10, 9.8), so y is 0.196; moving before accelerating
        // would give 0.2.
        var sim = new SimulatorPhysic2DWithDistance { gravity = new(0, -10), startVelocity = new(10, 10), maxDistance = 100f };
        var list = sim.CalculateListPos();
        // After n steps: p = n v dt + g dt² n(n+1)/2.
        for (int n = 1; n < 50; n++)
        {
            var expected = n * 0.02f * new Vector2(10, 10) + new Vector2(0, -10) * 0.0004f * n * (n + 1) / 2f;
            Assert.Equal(expected.X, list[n].X, 3);
            Assert.Equal(expected.Y, list[n].Y, 3);
        }
    }

    [Fact]
    public void The_result_list_is_reused_between_runs()
    {
        var sim = new SimulatorPhysic2DWithDistance();
        var first = sim.CalculateListPos();
        // The count is kept as a number because both calls return the same list. A caller who
        // needs an earlier path must copy it.
        int count = first.Count;
        Assert.Same(first, sim.CalculateListPos());
        Assert.Equal(count, sim.listPosCalculated.Count);
    }

    [Fact]
    public void Asking_again_gives_the_fresh_path_even_after_the_list_was_trimmed_and_any_changed_input_is_followed()
    {
        // Supplies the reference: a new simulator has no earlier result to fall back on, so its
        // path depends on the inputs alone.
        static List<Vector2> Fresh(Action<SimulatorPhysic2DWithDistance> set)
        {
            var s = new SimulatorPhysic2DWithDistance { gravity = new(0, -9.81f), startVelocity = new(8, 10), maxDistance = 12f, subSteps = 3 };
            set(s);
            return s.CalculateListPos().ToList();
        }
        var sim = new SimulatorPhysic2DWithDistance { gravity = new(0, -9.81f), startVelocity = new(8, 10), maxDistance = 12f, subSteps = 3 };
        // A copy, since the next lines damage the simulator's own list on purpose. Asking again
        // must repair it even though no input has changed.
        var full = sim.CalculateListPos().ToList();
        sim.listPosCalculated.RemoveRange(5, sim.listPosCalculated.Count - 5); // as the preview cuts it at a wall
        sim.listPosCalculated[1] = new Vector2(99, 99);
        Assert.Equal(full, sim.CalculateListPos());
        Assert.True(sim.ReachedMaxDistance);

        // The changes add up, as they are applied in turn to one simulator. The first merely swaps
        // a zero for a negative zero, which compares equal to it.
        var changes = new (string What, Action<SimulatorPhysic2DWithDistance> Set)[]
        {
            ("start", s => s.startPos = new(0, -0f)),
            ("velocity", s => s.startVelocity = new(8, 10.5f)),
            ("gravity", s => s.gravity = new(0, -5f)),
            ("step", s => s.fixedDeltaTime = 0.01f),
            ("sub-steps", s => s.subSteps = 1),
            ("distance", s => s.maxDistance = 30f),
            ("step ceiling", s => s.maxSteps = 10),
        };
        foreach (var (what, set) in changes)
        {
            set(sim);
            // Hands over all current inputs, not just the latest change, because earlier changes
            // are still in force.
            Assert.True(Fresh(s => { s.startPos = sim.startPos; s.startVelocity = sim.startVelocity; s.gravity = sim.gravity; s.fixedDeltaTime = sim.fixedDeltaTime; s.subSteps = sim.subSteps; s.maxDistance = sim.maxDistance; s.maxSteps = sim.maxSteps; })
                .SequenceEqual(sim.CalculateListPos()), $"after changing the {what}");
        }
        // The last change allows ten steps of 0.01 s, about 1.3 m at a speed near 13, far short of
        // the 30 m asked for.
        Assert.False(sim.ReachedMaxDistance);
    }

    [Fact]
    public void A_start_that_can_never_gain_length_is_refused()
    {
        // With neither speed nor gravity, or with a step of zero, the length would stay at 0 and
        // the distance could not be reached, so the run is refused up front.
        var sim = new SimulatorPhysic2DWithDistance { startVelocity = Vector2.Zero, gravity = Vector2.Zero };
        var e = Assert.Throws<InvalidOperationException>(() => sim.CalculateListPos());
        Assert.Contains("SimulatorPhysic2DWithDistance", e.Message);
        Assert.Throws<InvalidOperationException>(() => new SimulatorPhysic2DWithDistance { fixedDeltaTime = 0f }.CalculateListPos());
        Assert.Throws<InvalidOperationException>(() => new SimulatorPhysic3DWithDistance { startVelocity = Vector3.Zero }.CalculateListPos());
    }

    [Theory]
    [InlineData(1e-6f, 1e6f)]           // each step rounds away against the far start point
    [InlineData(1f, float.PositiveInfinity)]
    public void A_distance_that_is_never_reached_is_bounded_by_the_step_ceiling(float speed, float distance)
    {
        // Floats near 1e6 are 0.0625 apart, so a move of 2e-8 or 0.02 a step is rounded away in
        // both rows and the length does not grow.
        var sim = new SimulatorPhysic2DWithDistance { startPos = new(1e6f, 0), startVelocity = new(speed, 0), maxDistance = distance, maxSteps = 300 };
        var list = sim.CalculateListPos();
        // The start point plus 300 steps.
        Assert.Equal(301, list.Count);
        Assert.False(sim.ReachedMaxDistance);
    }

    [Fact]
    public void The_3D_simulator_follows_the_same_rule()
    {
        var sim3 = SimulatorPhysic3DWithDistance.CreateWithDefault(new Vector3(0, -9.81f, 0), 0.02f);
        var sim2 = SimulatorPhysic2DWithDistance.CreateWithDefault(new Vector2(0, -9.81f), 0.02f);
        sim3.startVelocity = new Vector3(8, 10, 0);
        sim2.startVelocity = new Vector2(8, 10);
        sim3.maxDistance = sim2.maxDistance = 12f;
        var a = sim3.CalculateListPos();
        var b = sim2.CalculateListPos();
        Assert.Equal(b.Count, a.Count);
        // Exact equality: with z at zero, the 3D version must perform the same arithmetic in the
        // same order as the 2D one.
        for (int i = 0; i < a.Count; i++) Assert.Equal(new Vector3(b[i], 0), a[i]);
    }
}

public class SimulatorDefaultsTests
{
    [Fact]
    public void The_default_simulator_takes_the_physics_gravity_step_and_sub_steps()
    {
        using var f = new Game.Tests.Battle.BattleFixture();
        // An unusual gravity, sideways part included, so that a hard-coded default would be
        // noticed. It has to be set before CreateWithDefault reads it.
        Engine.Physics2D.Gravity = new Vector2(0.5f, -4f);
        var s = SimulatorPhysic2DWithDistance.CreateWithDefault();
        Assert.Equal(new Vector2(0.5f, -4f), s.gravity);
        Assert.Equal(Engine.Time.FixedDeltaTime, s.fixedDeltaTime);
        Assert.Equal(Engine.Physics2D.SubSteps, s.subSteps);
        var s3 = SimulatorPhysic3DWithDistance.CreateWithDefault();
        Assert.Equal(new Vector3(0.5f, -4f, 0f), s3.gravity);
    }
}
