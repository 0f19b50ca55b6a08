using System.Numerics;

namespace Game.Weapons;

/// <summary>The step simulator of the 2D preview; its points lie in the z = 0 plane.</summary>
public sealed class SimulatorPhysic2DWithDistance : SimulatorPhysicWithDistance<Vector2>
{
    public SimulatorPhysic2DWithDistance() : base(new Vector2(45f, 45f)) { }

    /// <summary>A simulator with the physics world's gravity, fixed step and sub-steps, so it steps as the world does.</summary>
    public static SimulatorPhysic2DWithDistance CreateWithDefault()
    {
        var s = CreateWithDefault(Engine.Physics2D.Gravity, Engine.Time.FixedDeltaTime);
        s.subSteps = Engine.Physics2D.SubSteps;
        return s;
    }

    /// <summary>A simulator with a given gravity and step (one integration step per fixed step until subSteps is set).</summary>
    public static SimulatorPhysic2DWithDistance CreateWithDefault(Vector2 gravity, float fixedDeltaTime) =>
        new() { gravity = gravity, fixedDeltaTime = fixedDeltaTime };

    private protected override Vector3 To3D(Vector2 v) => new(v, 0f);
    private protected override Vector2 From3D(Vector3 v) => new(v.X, v.Y);
}
