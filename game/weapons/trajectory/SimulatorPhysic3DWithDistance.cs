using System.Numerics;

namespace Game.Weapons;

/// <summary>The 3D twin of <see cref="SimulatorPhysic2DWithDistance"/>, with the same guards.</summary>
public sealed class SimulatorPhysic3DWithDistance : SimulatorPhysicWithDistance<Vector3>
{
    public SimulatorPhysic3DWithDistance() : base(new Vector3(45f, 45f, 0f)) { }

    /// <summary>A simulator with the physics world's gravity, fixed step and sub-steps, so it steps as the world does.</summary>
    public static SimulatorPhysic3DWithDistance CreateWithDefault()
    {
        var s = CreateWithDefault(new Vector3(Engine.Physics2D.Gravity, 0f), Engine.Time.FixedDeltaTime);
        s.subSteps = Engine.Physics2D.SubSteps;
        return s;
    }

    public static SimulatorPhysic3DWithDistance CreateWithDefault(Vector3 gravity, float fixedDeltaTime) =>
        new() { gravity = gravity, fixedDeltaTime = fixedDeltaTime };

    private protected override Vector3 To3D(Vector3 v) => v;
    private protected override Vector3 From3D(Vector3 v) => v;
}
