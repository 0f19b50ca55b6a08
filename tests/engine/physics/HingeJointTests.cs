/*
 * Checks hinge joints, first on single bars hung in the world and then on a ragdoll whose limbs
 * are all hinged to its torso. Ragdoll creates its parts under one root object; Part makes a body
 * with its collider, and Limb adds the hinge with its angle limits. The tests step the scene
 * before they read joint state, then follow Separation, the gap at the anchor, and JointAngle in
 * degrees. Those that set ProjectionDistance expect the gap to stay within it after every step.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class HingeJointTests
{
    /// <summary>Head, torso, two arms and two legs hinged to the torso, each limb with angle limits.</summary>
    public sealed class Ragdoll
    {
        public readonly GameObject Root;
        public readonly List<HingeJoint2D> Joints = new();
        public readonly List<Rigidbody2D> Parts = new();

        public Ragdoll(Vector2 at, float tilt)
        {
            Root = new GameObject("Ragdoll");
            Root.Transform.Position2D = at;
            Root.Transform.Rotation = tilt;
            // The torso comes first because each limb connects to it, and a later test takes it as
            // Parts[0].
            var torso = Part("Torso", new Vector2(0, 0), new Vector2(0.4f, 0.7f));
            // Position plus anchor gives the pivot in the ragdoll's space: 0.5 - 0.15 = 0.35, the
            // torso's top edge. The arms turn at 0.05 + 0.27 = 0.32 and the legs at -0.7 + 0.33 =
            // -0.37, just below the torso.
            Limb("Head", torso, new Vector2(0, 0.5f), new Vector2(0.3f, 0.3f), new Vector2(0, -0.15f), -30, 30, circle: true);
            Limb("ArmL", torso, new Vector2(-0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
            Limb("ArmR", torso, new Vector2(0.27f, 0.05f), new Vector2(0.12f, 0.6f), new Vector2(0, 0.27f), -120, 120);
            // The legs' limits mirror each other: -70 to 40 on one side, -40 to 70 on the other.
            Limb("LegL", torso, new Vector2(-0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -70, 40);
            Limb("LegR", torso, new Vector2(0.11f, -0.7f), new Vector2(0.16f, 0.7f), new Vector2(0, 0.33f), -40, 70);
        }

        private Rigidbody2D Part(string name, Vector2 local, Vector2 size, bool circle = false)
        {
            // Parts are siblings under Root, not children of the torso, so the joints alone hold
            // them together, while Root's place and tilt set the starting pose.
            var g = new GameObject(name, Root.Transform);
            g.Transform.LocalPosition = new Vector3(local, 0);
            var rb = g.AddComponent<Rigidbody2D>();
            // A circle takes its diameter from size.X and ignores size.Y.
            if (circle) g.AddComponent<CircleCollider2D>().Radius = size.X / 2;
            else
            {
                var c = g.AddComponent<CapsuleCollider2D>();
                c.Size = size;
            }
            Parts.Add(rb);
            return rb;
        }

        private void Limb(string name, Rigidbody2D torso, Vector2 local, Vector2 size, Vector2 anchor, float min, float max, bool circle = false)
        {
            var rb = Part(name, local, size, circle);
            var j = rb.GameObject.AddComponent<HingeJoint2D>();
            j.ConnectedBody = torso;
            // In the limb's own space. The matching point on the torso is not set here; it is read
            // back from ConnectedAnchor in the drop test.
            j.Anchor = anchor;
            j.UseLimits = true;
            j.Limits = new JointAngleLimits2D(min, max);
            Joints.Add(j);
        }
    }

    [Fact]
    public void PendulumTurnsAboutItsAnchorFixedInTheWorld()
    {
        using var s = new PhysicsScene();
        var bar = PhysicsScene.Box(new Vector2(1, 5), new Vector2(2, 0.2f), "Bar");
        var hinge = bar.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0); // left end, at (0, 5) in the world
        s.Seconds(3);
        Assert.True(hinge.IsConnected);
        // No ConnectedBody was set, so the other anchor is a point in the world, taken from where
        // the bar's end started.
        Assert.Equal(new Vector2(0, 5), hinge.ConnectedAnchor);
        var end = bar.Transform.TransformPoint(new Vector2(-1, 0));
        Assert.True(Vector2.Distance(new Vector2(0, 5), end) < 0.01f, $"anchor drifted to {end}");
        Assert.True(bar.Position.Y < 5, "the bar swings down");
    }

    [Fact]
    public void LimitsHoldAnAngle()
    {
        using var s = new PhysicsScene();
        var bar = PhysicsScene.Box(new Vector2(1, 5), new Vector2(2, 0.2f), "Bar");
        var hinge = bar.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-30, 10);
        s.Seconds(3);
        // The bar's weight turns it clockwise, towards negative angles, so it comes to rest on the
        // lower limit of -30 and not on 10.
        Assert.InRange(hinge.JointAngle, -31.5f, -28.5f);
        // The bar started unturned and the world does not turn, so its rotation equals the joint
        // angle.
        Assert.InRange(bar.Rotation, -31.5f, -28.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]    // dropped from 2.5 m
    [InlineData(35f, 0f)]
    [InlineData(0f, 1f)]    // blown 3 m up first, lands at about 10 m/s
    [InlineData(35f, 1f)]
    public void RagdollDroppedOnTheGroundHoldsTogetherWithinItsLimits(float tilt, float blast)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var doll = new Ragdoll(new Vector2(0, 2.5f), tilt);
        s.Steps(1);
        Assert.All(doll.Joints, j => Assert.True(j.IsConnected, j.Name));
        Assert.All(doll.Joints, j => Assert.True(j.Separation < 1e-3f, $"{j.Name} starts apart by {j.Separation}"));

        // A blast as the game gives it: every part weighs 1 kg and gets the push plus up to 2 N·s of random jitter.
        var rand = new Random(3);
        foreach (var p in doll.Parts)
        {
            p.Mass = 1;
            // At 1 kg the impulse equals the change in speed: 4 to 8 m/s sideways and 6 to 10 m/s
            // up. With blast 0 it is zero and the doll just drops.
            p.AddForce(blast * (new Vector2(6, 8) + new Vector2(rand.NextSingle() * 4 - 2, rand.NextSingle() * 4 - 2)), ForceMode2D.Impulse);
        }
        float worstGap = 0, worstOvershoot = 0, restingOvershoot = 0;
        for (int i = 0; i < 250; i++)
        {
            s.Steps(1);
            foreach (var j in doll.Joints)
            {
                worstGap = MathF.Max(worstGap, j.Separation);
                // Positive only outside the limits: at 45° with limits -70 to 40 it is max(-115,
                // 5) = 5. Inside them it is negative, and the running maximum, which starts at 0,
                // ignores it.
                float over = MathF.Max(j.Limits.Min - j.JointAngle, j.JointAngle - j.Limits.Max);
                worstOvershoot = MathF.Max(worstOvershoot, over);
                // Only the last 20 of the 250 steps count as rest, so the looser bound on impact
                // does not hide a limit that stays overshot.
                if (i >= 230) restingOvershoot = MathF.Max(restingOvershoot, over);
            }
        }
        Assert.True(worstGap < 0.03f, $"joints opened by up to {worstGap:F3} m");
        Assert.True(worstOvershoot < 10f, $"limits overshot by up to {worstOvershoot:F1}° on impact");
        Assert.True(restingOvershoot < 3f, $"limits overshot by {restingOvershoot:F1}° at rest");
        // Every part rests on or above the ground and the transforms show where the bodies are.
        foreach (var p in doll.Parts)
        {
            Assert.True(p.Position.Y > -0.05f, $"{p.Name} sank to {p.Position.Y}");
            Assert.True(Vector2.Distance(p.Position, p.Transform.Position2D) < 1e-4f, p.Name);
        }
        // The joints also hold in the drawn poses: each anchor point, seen from either part, is the same place.
        foreach (var j in doll.Joints)
        {
            var own = j.Transform.TransformPoint(j.Anchor);
            var other = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector2.Distance(own, other) < 0.01f, $"{j.Name}: {own} vs {other}");
        }
    }

    [Theory]
    [InlineData(0f)]     // feet first
    [InlineData(180f)]   // head first
    [InlineData(100f)]   // side on
    public void ProjectedJointsStayShutWhenARagdollStrikesTheGroundAtSpeed(float tilt)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var doll = new Ragdoll(new Vector2(0, 4f), tilt);
        foreach (var j in doll.Joints) j.ProjectionDistance = 0.02f;
        s.Steps(1);
        // As a corpse comes down from a blast that threw it 30 m up.
        foreach (var p in doll.Parts) { p.Mass = 1; p.Velocity = new Vector2(3, -28); }
        float worst = 0;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            // Taken after each step, since a joint that opens on impact and closes again would
            // look fine at the end.
            foreach (var j in doll.Joints) worst = MathF.Max(worst, j.Separation);
        }
        // The 0.02 set above plus 0.1 mm for rounding.
        Assert.True(worst <= 0.0201f, $"a joint stood open by {worst * 100:F2} cm");
        foreach (var p in doll.Parts) Assert.True(p.Position.Y > -0.05f && p.Velocity.Length() < 1f, $"{p.Name} at {p.Position}, {p.Velocity} m/s");
    }

    /// <summary>
    /// NaN has its own row because comparisons with it are false, so a plain test for less than
    /// zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.05f, 0.05f)]
    public void ProjectionDistanceIsNeverNegative(float set, float expected)
    {
        using var s = new PhysicsScene();
        var j = PhysicsScene.Box(Vector2.Zero, Vector2.One).GameObject.AddComponent<HingeJoint2D>();
        j.ProjectionDistance = set;
        Assert.Equal(expected, j.ProjectionDistance);
    }

    [Fact]
    public void AProjectedJointToTheWorldPullsItsBodyBackToTheAnchor()
    {
        using var s = new PhysicsScene();
        var bob = PhysicsScene.Box(new Vector2(0, -1), new Vector2(0.2f, 0.2f));
        var hinge = bob.GameObject.AddComponent<HingeJoint2D>();
        // One metre above the body's centre, so the hinge sits at the world's origin.
        hinge.Anchor = new Vector2(0, 1);
        hinge.ProjectionDistance = 0.01f;
        s.Steps(1);
        // A yank far harder than the solver undoes in a step.
        bob.AddForce(new Vector2(0, -400), ForceMode2D.Impulse);
        for (int i = 0; i < 20; i++)
        {
            s.Steps(1);
            Assert.True(hinge.Separation <= 0.0101f, $"step {i}: {hinge.Separation}");
        }
        // Measured from the transform as well, so the drawn pose must be corrected and not just
        // the joint's own figure.
        Assert.True(Vector2.Distance(bob.Transform.TransformPoint(hinge.Anchor), Vector2.Zero) <= 0.0101f);
    }

    [Fact]
    public void DestroyingOnePartDropsItsJointOnly()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var doll = new Ragdoll(new Vector2(0, 2.5f), 0);
        s.Steps(2);
        Assert.Equal(5, doll.Joints.Count(j => j.IsConnected));
        var arm = doll.Parts.Single(p => p.Name == "ArmL");
        GameObject.Destroy(arm.GameObject);
        s.Steps(2);
        // IsDestroyed is asked first, so IsConnected is not read from the joint that went with the
        // arm.
        Assert.Equal(4, doll.Joints.Count(j => !j.IsDestroyed && j.IsConnected));
        // The four joints left sit on the limbs and outlive the torso, but lose the body they
        // connect to, so none may count as connected. The 60 steps after it let the loose parts go
        // on moving.
        GameObject.Destroy(doll.Parts.Single(p => p.Name == "Torso").GameObject);
        s.Steps(60);
        Assert.Equal(0, doll.Joints.Count(j => !j.IsDestroyed && j.IsConnected));
    }

    [Fact]
    public void RagdollSwitchedOnLaterStartsWhereItsObjectsAre()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground(topY: 0);
        var doll = new Ragdoll(new Vector2(0, 1.2f), 0);
        doll.Root.SetActive(false);
        s.Steps(5);
        // Moved while switched off: after switching on, the bodies must start at x = 4 and not
        // where they were made, with the joints still shut.
        doll.Root.Transform.Position2D = new Vector2(4, 1.2f);
        doll.Root.SetActive(true);
        s.Steps(1);
        var torso = doll.Parts[0];
        Assert.InRange(torso.Position.X, 3.9f, 4.1f);
        Assert.All(doll.Joints, j => Assert.True(j.IsConnected && j.Separation < 0.01f, j.Name));
    }
}
