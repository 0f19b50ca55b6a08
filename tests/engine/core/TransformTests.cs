/*
 * Checks how 2D transforms combine through a parent: position, rotation in degrees, scale,
 * mirroring and moving between parents. Each test sets local or world values on a small parent and
 * child pair and compares what the other space reports. Results come out of float trigonometry, so
 * they are compared within a tolerance and not exactly.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentRotationAndScale()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(2, 1, 0);
        p.Transform.LocalRotation = 90;
        p.Transform.LocalScale = new Vector2(2, 2);
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
        // Scale comes first, then rotation, then the parent's position: (1, 0) becomes (2, 0),
        // turns by 90 degrees to (0, 2), and adding (2, 1) gives (2, 3). Right keeps length 1
        // despite the scale of 2.
        Near(new Vector2(2, 3), c.Transform.Position2D);
        Assert.Equal(90, c.Transform.Rotation, 3);
        Near(new Vector2(0, 1), c.Transform.Right);
        Assert.Equal(0.5f, c.Transform.Position.Z, 4);
    }

    [Fact]
    public void MirroredParentFlipsChildPositionAndTurnDirection()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p");
        p.Transform.LocalScale = new Vector2(-1, 1);
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.LocalRotation = 30;
        Near(new Vector2(-1, 0), c.Transform.Position2D);
        // A mirror reverses the sense of turning, so local 30 reads as -30 in the world. The
        // setter has to undo the same flip: world -45 is stored as local 45.
        Assert.Equal(-30, c.Transform.Rotation, 3);
        Assert.True(c.Transform.IsMirrored);
        c.Transform.Rotation = -45;
        Assert.Equal(45, c.Transform.LocalRotation, 3);
    }

    [Fact]
    public void YHalfTurnMirrorsLikeNegativeScale()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p");
        // Half a turn about Y negates X, which in 2D equals a scale of -1 on X.
        p.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector2(-1, 0), c.Transform.Position2D);
    }

    [Fact]
    public void WorldSettersAndReparentingKeepThePlace()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(5, 0, 0);
        p.Transform.LocalRotation = 45;
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(3, 4, 0);
        c.Transform.Rotation = 10;
        // SetParent keeps the world place, so the local values must change: under a parent turned
        // by 45, a world rotation of 10 needs a local one of -35.
        c.Transform.SetParent(p.Transform);
        Near(new Vector2(3, 4), c.Transform.Position2D);
        Assert.Equal(10, c.Transform.Rotation, 3);
        c.Transform.Position2D = new Vector2(-1, -1);
        Near(new Vector2(-1, -1), c.Transform.Position2D);
        Near(new Vector2(-1, -1), p.Transform.TransformPoint(p.Transform.InverseTransformPoint(new Vector2(-1, -1))));
    }
}
