using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// Steps a point body under constant gravity (velocity first, then position, as the physics
/// engine integrates) until the path has covered <see cref="maxDistance"/>. The result list is
/// reused between runs so the per-frame preview allocates nothing once it has grown.
/// </summary>
public sealed class SimulatorPhysic2DWithDistance
{
    /// <summary>
    /// Ceiling on the steps of one run. A path that gains length too slowly (tiny speed far from
    /// the origin, where a step rounds away) would otherwise loop for ever; 5000 steps of 0.02 s
    /// are 100 s of flight, far beyond anything a level shows.
    /// </summary>
    public const int DefaultMaxSteps = 5000;

    public Vector2 startPos = Vector2.Zero;
    public Vector2 startVelocity = new(45f, 45f);
    public float maxDistance = 5f;
    public Vector2 gravity = Vector2.Zero;
    public float fixedDeltaTime = 0.02f;
    /// <summary>
    /// Integration steps inside each fixed step, as the physics world takes them; a point is still
    /// recorded once per fixed step. With 1 (plain construction) every step is one Euler step.
    /// </summary>
    public int subSteps = 1;
    public int maxSteps = DefaultMaxSteps;
    public readonly List<Vector2> listPosCalculated = new();

    /// <summary>A simulator with a given gravity and step (one integration step per fixed step until subSteps is set).</summary>
    /// <summary>A simulator with the physics world's gravity, fixed step and sub-steps, so it steps as the world does.</summary>
    public static SimulatorPhysic2DWithDistance CreateWithDefault()
    {
        var s = CreateWithDefault(Engine.Physics2D.Gravity, Engine.Time.FixedDeltaTime);
        s.subSteps = Engine.Physics2D.SubSteps;
        return s;
    }

    public static SimulatorPhysic2DWithDistance CreateWithDefault(Vector2 gravity, float fixedDeltaTime) =>
        new() { gravity = gravity, fixedDeltaTime = fixedDeltaTime };

    /// <summary>False when the last run stopped at <see cref="maxSteps"/> before covering <see cref="maxDistance"/>.</summary>
    public bool ReachedMaxDistance { get; private set; }

    /// <summary>
    /// Fills <see cref="listPosCalculated"/>: the start, then one point per step up to and including
    /// the first at which the travelled length reaches <see cref="maxDistance"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The path could never gain length: no start velocity and no gravity, or a step that is not positive.</exception>
    public List<Vector2> CalculateListPos()
    {
        if (startVelocity == Vector2.Zero && gravity == Vector2.Zero)
            throw new InvalidOperationException("SimulatorPhysic2DWithDistance: start velocity and gravity are both zero, the path can never gain length");
        if (!(fixedDeltaTime > 0f) || float.IsInfinity(fixedDeltaTime))
            throw new InvalidOperationException($"SimulatorPhysic2DWithDistance: fixedDeltaTime must be a positive number of seconds, not {fixedDeltaTime}");

        var list = listPosCalculated;
        list.Clear();
        list.Add(startPos);
        Vector2 v = startVelocity, p = startPos;
        float travelled = 0f;
        int steps = 0;
        int n = Math.Max(1, subSteps);
        float h = fixedDeltaTime / n;
        while (travelled < maxDistance && steps < maxSteps)
        {
            Vector2 next = p;
            for (int k = 0; k < n; k++)
            {
                v += gravity * h;
                next += v * h;
            }
            list.Add(next);
            travelled += Vector2.Distance(p, next);
            p = next;
            steps++;
        }
        ReachedMaxDistance = !(travelled < maxDistance);
        return list;
    }

    /// <summary>Hands the points to a line, z = 0.</summary>
    public void DrawLineRenderer(Engine.LineRenderer line)
    {
        line.PositionCount = listPosCalculated.Count;
        for (int i = 0; i < listPosCalculated.Count; i++) line.SetPosition(i, new Vector3(listPosCalculated[i], 0f));
    }
}
