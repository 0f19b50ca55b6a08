using System.Numerics;

namespace Game.Weapons;

/// <summary>The 3D twin of <see cref="SimulatorPhysic2DWithDistance"/>, with the same guards.</summary>
public sealed class SimulatorPhysic3DWithDistance
{
    public Vector3 startPos = Vector3.Zero;
    public Vector3 startVelocity = new(45f, 45f, 0f);
    public float maxDistance = 5f;
    public Vector3 gravity = Vector3.Zero;
    public float fixedDeltaTime = 0.02f;
    /// <summary>
    /// Integration steps inside each fixed step, as the physics world takes them; a point is still
    /// recorded once per fixed step. With 1 (plain construction) every step is one Euler step.
    /// </summary>
    public int subSteps = 1;
    public int maxSteps = SimulatorPhysic2DWithDistance.DefaultMaxSteps;
    public readonly List<Vector3> listPosCalculated = new();

    /// <summary>A simulator with the physics world's gravity, fixed step and sub-steps, so it steps as the world does.</summary>
    public static SimulatorPhysic3DWithDistance CreateWithDefault()
    {
        var s = CreateWithDefault(new Vector3(Engine.Physics2D.Gravity, 0f), Engine.Time.FixedDeltaTime);
        s.subSteps = Engine.Physics2D.SubSteps;
        return s;
    }

    public static SimulatorPhysic3DWithDistance CreateWithDefault(Vector3 gravity, float fixedDeltaTime) =>
        new() { gravity = gravity, fixedDeltaTime = fixedDeltaTime };

    public bool ReachedMaxDistance { get; private set; }

    /// <exception cref="InvalidOperationException">The path could never gain length.</exception>
    public List<Vector3> CalculateListPos()
    {
        if (startVelocity == Vector3.Zero && gravity == Vector3.Zero)
            throw new InvalidOperationException("SimulatorPhysic3DWithDistance: start velocity and gravity are both zero, the path can never gain length");
        if (!(fixedDeltaTime > 0f) || float.IsInfinity(fixedDeltaTime))
            throw new InvalidOperationException($"SimulatorPhysic3DWithDistance: fixedDeltaTime must be a positive number of seconds, not {fixedDeltaTime}");

        var list = listPosCalculated;
        list.Clear();
        list.Add(startPos);
        Vector3 v = startVelocity, p = startPos;
        float travelled = 0f;
        int steps = 0;
        int n = Math.Max(1, subSteps);
        float h = fixedDeltaTime / n;
        while (travelled < maxDistance && steps < maxSteps)
        {
            Vector3 next = p;
            for (int k = 0; k < n; k++)
            {
                v += gravity * h;
                next += v * h;
            }
            list.Add(next);
            travelled += Vector3.Distance(p, next);
            p = next;
            steps++;
        }
        ReachedMaxDistance = !(travelled < maxDistance);
        return list;
    }

    public void DrawLineRenderer(Engine.LineRenderer line)
    {
        line.PositionCount = listPosCalculated.Count;
        for (int i = 0; i < listPosCalculated.Count; i++) line.SetPosition(i, listPosCalculated[i]);
    }
}
