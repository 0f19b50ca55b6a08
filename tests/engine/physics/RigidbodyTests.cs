/*
 * Checks how Rigidbody2D moves under gravity, forces and contacts, and how bodies, transforms and
 * colliders keep in step with each other. Each test opens a PhysicsScene, places its bodies, sets
 * their properties and advances in steps of 0.02 s, so one second is 50 steps. Results are
 * compared with simple formulas or resting heights, with a range where contacts or damping make
 * them inexact.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallingBallLandsAndRestsOnStaticGround()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var ball = PhysicsScene.Ball(new Vector2(0, 5), radius: 0.5f);
        s.Seconds(4);
        // The centre rests one radius above the ground, at 0.5. The fall of 4.5 m takes about 0.96
        // s, which leaves some three seconds to settle.
        Assert.InRange(ball.Transform.Position2D.Y, 0.48f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        Assert.Equal(ball.Position, ball.Transform.Position2D);
    }

    [Fact]
    public void DynamicBodyWritesPoseBackAndKinematicFollowsItsTransform()
    {
        using var s = new PhysicsScene();
        var dyn = PhysicsScene.Box(new Vector2(0, 10), Vector2.One, "Dynamic");
        dyn.AngularVelocity = 90;
        dyn.GravityScale = 0;
        var kin = PhysicsScene.Box(new Vector2(5, 0), Vector2.One, "Kinematic");
        kin.BodyType = RigidbodyType2D.Kinematic;
        s.Seconds(1);
        // 90 degrees per second for one second is a quarter turn; the range leaves 5 degrees for
        // losses.
        Assert.InRange(dyn.Transform.Rotation, 85f, 95f);
        // Gravity was not turned off for this body, so staying exactly in place shows that a
        // kinematic body ignores it.
        Assert.Equal(new Vector2(5, 0), kin.Position);

        kin.Transform.Position2D = new Vector2(7, 3);
        kin.Transform.Rotation = 30;
        // The step is what carries the new transform over to the body, so Position is read only
        // after it.
        s.Steps(1);
        Assert.True(Vector2.Distance(new Vector2(7, 3), kin.Position) < 1e-4f);
        Assert.InRange(kin.Rotation, 29.99f, 30.01f);
        // A hand-made move of a dynamic body teleports it too.
        dyn.Transform.Position2D = new Vector2(-3, 2);
        s.Steps(1);
        Assert.True(Vector2.Distance(new Vector2(-3, 2), dyn.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(1f, 10f, 10f)]
    [InlineData(2f, 10f, 5f)]
    [InlineData(5f, 3f, 0.6f)]
    public void ImpulseChangesVelocityByImpulseOverMass(float mass, float impulse, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Box(new Vector2(0, 0), new Vector2(2, 1));
        rb.GravityScale = 0;
        rb.Mass = mass;
        rb.AddForce(new Vector2(impulse, 0), ForceMode2D.Impulse);
        // No step runs in this test: an impulse changes the velocity at once, by impulse over
        // mass, for example 3 / 5 = 0.6.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        Assert.Equal(mass, rb.Mass, 4);
    }

    [Fact]
    public void AutomaticMassIsDensityTimesArea()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Box(Vector2.Zero, new Vector2(2, 1));
        // Area 2 at the default density of 1 gives 2, and density 3 gives 6 without a step in
        // between.
        Assert.Equal(2f, rb.Mass, 3);
        rb.GetComponent<BoxCollider2D>()!.Density = 3;
        Assert.Equal(6f, rb.Mass, 3);
        rb.Mass = 1;
        rb.GetComponent<BoxCollider2D>()!.Size = new Vector2(4, 4);
        Assert.Equal(1f, rb.Mass, 3); // a set mass survives shape changes
        rb.UseAutoMass = true;
        // Back to automatic, the mass takes in the size changed meanwhile: 3 × 4 × 4 = 48.
        Assert.Equal(48f, rb.Mass, 2);
    }

    [Fact]
    public void ForceOverOneStepGivesForceTimesStepOverMass()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Box(Vector2.Zero, Vector2.One);
        rb.GravityScale = 0;
        rb.Mass = 2;
        rb.AddForce(new Vector2(100, 0));
        s.Steps(1);
        // A plain force acts through the step: 100 × 0.02 / 2 = 1 m/s.
        Assert.Equal(100 * 0.02f / 2, rb.Velocity.X, 3);
        s.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3); // forces last one step
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityScaleScalesFreeFall(float scale)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector2(0, 100));
        rb.GravityScale = scale;
        // Damping would hold the speed below g × t, the value expected after one second. There is
        // no ground, so nothing stops the fall.
        rb.LinearDamping = 0;
        s.Seconds(1);
        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 1);
    }

    [Fact]
    public void ChildColliderMovesWithParentBodyAtItsRelativePose()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Root");
        root.Transform.Position2D = new Vector2(0, 0);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        var child = new GameObject("Arm", root.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        // The arm has no body of its own, so its collider belongs to the root's body. Being the
        // only collider, it also puts the centre of mass at (2, 0).
        Assert.Same(rb, child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(new Vector2(2, 0), rb.WorldCenterOfMass);

        // Turn about the root, not about the arm's own centre.
        rb.CenterOfMass = Vector2.Zero;
        rb.AngularDamping = 0;
        rb.AngularVelocity = 90;
        s.Seconds(1);
        // A quarter turn carries the arm from (2, 0) to (0, 2).
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, 2)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
        Assert.True(Vector2.Distance(new Vector2(0, 2), child.Transform.Position2D) < 0.05f);
    }

    [Fact]
    public void MirroredObjectMirrorsItsPolygon()
    {
        using var s = new PhysicsScene();
        var g = new GameObject("Flag");
        var poly = g.AddComponent<PolygonCollider2D>();
        poly.SetPath(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) });
        // At x = 0.5 the slanted edge is at y = 0.75, so the point lies inside. Its mirror image
        // at x = -0.5 must take over once the scale is flipped.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, 0.2f)));
        g.Transform.LocalScale = new Vector2(-1, 1);
        // Mirroring reverses the winding of the corners; the step lets the collider take up the
        // new scale before the queries.
        s.Steps(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.2f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-0.5f, 0.2f)));
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStatic()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Box(new Vector2(0, 5), Vector2.One);
        var box = rb.GetComponent<BoxCollider2D>()!;
        GameObject.DestroyImmediate(rb.GameObject);
        // Destroying the object immediately removes its body without waiting for a step.
        Assert.Equal(0, PhysicsWorld2D.Current.BodyCount);

        var other = PhysicsScene.Box(new Vector2(0, 5), Vector2.One, "Other");
        var collider = other.GetComponent<BoxCollider2D>()!;
        // Only the Rigidbody2D component is destroyed here, so the object and its collider live
        // on. The removal is checked after a step.
        GameObject.Destroy(other);
        s.Steps(1);
        Assert.Null(collider.AttachedRigidbody);
        float y = other.Transform.Position2D.Y;
        s.Seconds(1);
        // Compared exactly: a collider without a body must not move at all.
        Assert.Equal(y, other.Transform.Position2D.Y);
        Assert.NotNull(Physics2D.OverlapPoint(other.Transform.Position2D));
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void AFallingParentBodyDoesNotDragItsChildBodies()
    {
        // A dead enemy: its root body turns dynamic with its collider off and falls away, while the
        // ragdoll part below it lies on the ground.
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position2D = new Vector2(0, 1);
        var root = enemy.AddComponent<Rigidbody2D>();
        root.IsKinematic = true;
        var living = enemy.AddComponent<BoxCollider2D>();
        var part = new GameObject("Torso", enemy.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 0);
        var torso = part.AddComponent<Rigidbody2D>();
        part.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        part.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Steps(5);

        // The root's collider goes off before the root turns dynamic, so nothing can hold it up on
        // the ground.
        living.Enabled = false;
        root.IsKinematic = false;
        part.GetComponent<BoxCollider2D>()!.Enabled = true;
        s.Seconds(2);
        // Two seconds of free fall cover about 19.6 m, from y = 1 to well below -10.
        Assert.True(root.Position.Y < -10, "the root falls without a collider");
        // Half the torso's 0.4 m height gives a resting centre of 0.2. The transform is checked
        // too, because it is a child of the falling root and would sink with it if the body did
        // not set its world pose.
        Assert.InRange(torso.Position.Y, 0.18f, 0.22f);
        Assert.InRange(part.Transform.Position2D.Y, 0.18f, 0.22f);
    }

    [Fact]
    public void ABodyOutOfTheSimulationNeitherMovesNorIsFound()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Ball(new Vector2(0, 5));
        rb.Simulated = false;
        s.Seconds(1);
        // Exactly the starting height, since no step may touch a body outside the simulation.
        Assert.Equal(5f, rb.Transform.Position2D.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));
        rb.Simulated = true;
        s.Seconds(0.5f);
        // Half a second of fall is about 1.2 m, which ends near 3.8.
        Assert.True(rb.Transform.Position2D.Y < 4.5f);
    }

    [Fact]
    public void BallRollsDownAnEdgeChainAndRestsInItsDip()
    {
        using var s = new PhysicsScene();
        var valley = new GameObject("Valley");
        // Both sides slope 2 m over 4 m and meet in a corner at the origin.
        valley.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-4, 2), new Vector2(0, 0), new Vector2(4, 2) };
        var ball = PhysicsScene.Ball(new Vector2(-3, 3), 0.25f);
        ball.GetComponent<CircleCollider2D>()!.Friction = 0.9f;
        s.Seconds(8);
        Assert.InRange(ball.Position.X, -0.3f, 0.3f);
        // A ball of radius 0.25 touching both slopes has its centre near 0.28, a little above its
        // radius.
        Assert.InRange(ball.Position.Y, 0.2f, 0.7f);
    }
}
