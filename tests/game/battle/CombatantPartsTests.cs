/*
 * Drives small combatant components inside a stepped BattleFixture and checks what they leave on
 * animators, callbacks and transforms. Each test builds its own world, steps it so that components
 * and physics run, then reads the result. Ball supplies the projectile for the fear and knock
 * tests, and RelativeSpeedProbe measures the impact speed that the knock test feeds back as a
 * threshold. The copier tests step once while the copier is inactive, since that step records the
 * pose which the active copier later keeps.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle;

/// <summary>The small components on combatants: fear trigger, knock sensor, pose copier, bone follower.</summary>
public class CombatantPartsTests
{
    /// <summary>
    /// Zero gravity keeps the ball at its starting height and speed until it touches something, so
    /// its position after a number of steps can be worked out.
    /// </summary>
    private static Rigidbody2D Ball(Vector2 at, Vector2 velocity, int layer)
    {
        var g = new GameObject("Ball") { Layer = layer };
        g.Transform.Position2D = at;
        var rb = g.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        g.AddComponent<CircleCollider2D>().Radius = 0.15f;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void An_enemy_is_terrified_while_something_flies_through_its_sensor_but_not_by_its_floor()
    {
        using var f = new BattleFixture();
        f.Floor();
        var enemy = f.Enemy(new Vector2(0f, 0.97f));
        f.Step(10);
        // The sensor reaches below the feet into the floor, so a false flag here shows that floor
        // contact alone does not frighten the enemy.
        Assert.False(enemy.animator!.GetBool("Terrified"));
        // Over the head (top at 1.95 m) but within the 2.2 m sensor around the middle (0.97 m).
        Ball(new Vector2(-5f, 2.6f), new Vector2(8f, 0f), GameLayers.Bullet);
        // At 50 steps a second the ball covers 4 m in 25 steps and reaches x = -1, about 1.9 m
        // from the sensor's middle, so the flag is read while it is inside. Sixty more steps take
        // it to x = 8.6, where the flag must have cleared.
        f.Step(25);
        bool sawFear = enemy.animator.GetBool("Terrified");
        f.Step(60);
        Assert.True(sawFear);
        Assert.True(enemy.IsAlive);
        Assert.False(enemy.animator.GetBool("Terrified"));
    }

    [Fact]
    public void A_knock_kills_only_above_the_threshold_and_exactly_at_it_does_not()
    {
        // Runs one impact in a fresh world and returns the relative speed, or -1 if nothing
        // collided; damaged tells whether the sensor fired.
        float Knock(float threshold, float speed, out bool damaged)
        {
            using var f = new BattleFixture();
            var target = new GameObject("Target");
            var rb = target.AddComponent<Rigidbody2D>();
            rb.IsKinematic = true;
            target.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            bool hit = false;
            float seen = -1f;
            var sensor = target.AddComponent(new CollisionImpluseDamage { impluseForceToDamage = threshold, onDamage = () => hit = true });
            target.AddComponent(new RelativeSpeedProbe { onSpeed = s => seen = s });
            Ball(new Vector2(-3f, 0f), new Vector2(speed, 0f), 0);
            f.Step(60);
            damaged = hit;
            return seen;
        }

        Knock(5f, 4f, out bool slow);
        Knock(5f, 7f, out bool fast);
        Assert.False(slow);
        Assert.True(fast);
        // No finite reading exceeds an infinite threshold, so this run only measures. Repeating
        // the same throw with that reading as the threshold puts the impact exactly on the limit.
        float measured = Knock(float.PositiveInfinity, 7f, out _);
        Assert.True(measured > 6f);
        Knock(measured, 7f, out bool atThreshold);
        Assert.False(atThreshold);
    }

    [Fact]
    public void The_pose_copier_keeps_each_target_where_it_sat_relative_to_its_source_once_active()
    {
        using var f = new BattleFixture();
        var source = new GameObject("Source");
        source.Transform.Position2D = new Vector2(1f, 1f);
        var target = new GameObject("Target");
        target.Transform.Position2D = new Vector2(2f, 1f);
        target.Transform.Rotation = 30f;
        var copy = new CopyMotionCenter();
        copy.listCopy.Add(new CopyMotionData { source = source.Transform, target = target.Transform });
        new GameObject("Copier").AddComponent(copy);
        f.Step();
        var marker = copy.listCopy[0].localObj!;
        Assert.Same(source.Transform, marker.Parent);
        Assert.Equal(new Vector2(2f, 1f), marker.Position2D);

        source.Transform.Position2D = new Vector2(5f, 5f);
        source.Transform.Rotation = 90f;
        f.Step();
        Assert.Equal(new Vector2(2f, 1f), target.Transform.Position2D);   // inactive: nothing follows

        copy.active = true;
        f.Step();
        // The marker keeps the offset (1, 0) in the source's frame. Turned by 90 degrees it
        // becomes (0, 1), so the target lands at (5, 5) + (0, 1) with an angle of 30 + 90.
        Assert.True(Vector2.Distance(new Vector2(5f, 6f), target.Transform.Position2D) < 1e-4f);
        Assert.Equal(120f, target.Transform.Rotation, 3);
    }

    [Fact]
    public void A_mirrored_bone_keeps_its_side_when_it_follows()
    {
        using var f = new BattleFixture();
        var figure = new GameObject("Figure");
        figure.Transform.LocalScale = new Vector2(-1f, 1f);
        var source = new GameObject("Part", figure.Transform);
        var bone = new GameObject("Bone", figure.Transform);
        bone.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        bone.Transform.LocalRotation = 20f;
        var copy = new CopyMotionCenter();
        copy.listCopy.Add(new CopyMotionData { source = source.Transform, target = bone.Transform });
        new GameObject("Copier").AddComponent(copy);
        f.Step();
        // The parent's scale of -1 mirrors the basis, which an angle alone cannot express, so the
        // whole 2x2 part is compared as well as the position.
        var before = bone.Transform.WorldMatrix;
        copy.active = true;
        f.Step();
        var after = bone.Transform.WorldMatrix;
        Assert.Equal(before.M11, after.M11, 4);
        Assert.Equal(before.M12, after.M12, 4);
        Assert.Equal(before.M21, after.M21, 4);
        Assert.Equal(before.M22, after.M22, 4);
        Assert.True(Vector2.Distance(before.Translation, after.Translation) < 1e-4f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bone_follower_copies_what_it_is_told_to(bool position, bool rotation)
    {
        using var f = new BattleFixture();
        var bone = new GameObject("Bone");
        bone.Transform.Position2D = new Vector2(3f, 4f);
        bone.Transform.Rotation = 45f;
        var follower = new GameObject("Follower").AddComponent(new BoneFollower { bone = bone.Transform, followPosition = position, followRotation = rotation });
        f.Step();
        Assert.Equal(position ? new Vector2(3f, 4f) : Vector2.Zero, follower.Transform.Position2D);
        Assert.Equal(rotation ? 45f : 0f, follower.Transform.Rotation, 4);
    }

    /// <summary>Reports the relative speed of the first collision its object takes.</summary>
    private sealed class RelativeSpeedProbe : Component
    {
        public Action<float>? onSpeed;
        protected override void OnCollisionEnter2D(Collision2D collision) => onSpeed?.Invoke(collision.RelativeVelocity.Length());
    }
}
