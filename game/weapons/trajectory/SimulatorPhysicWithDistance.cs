using System.Numerics;

namespace Game.Weapons;

/// <summary>
/// Steps a point body under constant gravity (velocity first, then position, as the physics
/// engine integrates) until the path has covered <see cref="maxDistance"/>. The result list is
/// reused between runs so the per-frame preview allocates nothing once it has grown.
/// The stepping runs in 3D for both simulators: with z = 0 every sum and distance is the 2D one to
/// the bit, so the 2D and 3D previews of one shot agree exactly.
/// </summary>
public abstract class SimulatorPhysicWithDistance<TVector> where TVector : struct
{
    /// <summary>
    /// Ceiling on the steps of one run. A path that gains length too slowly (tiny speed far from
    /// the origin, where a step rounds away) would otherwise loop for ever; 5000 steps of 0.02 s
    /// are 100 s of flight, far beyond anything a level shows.
    /// </summary>
    public const int DefaultMaxSteps = 5000;

    public TVector startPos;
    public TVector startVelocity;
    public float maxDistance = 5f;
    public TVector gravity;
    public float fixedDeltaTime = 0.02f;
    /// <summary>
    /// Integration steps inside each fixed step, as the physics world takes them; a point is still
    /// recorded once per fixed step. With 1 (plain construction) every step is one Euler step.
    /// </summary>
    public int subSteps = 1;
    public int maxSteps = DefaultMaxSteps;
    public readonly List<TVector> listPosCalculated = new();

    private protected SimulatorPhysicWithDistance(TVector startVelocity) => this.startVelocity = startVelocity;

    /// <summary>False when the last run stopped at <see cref="maxSteps"/> before covering <see cref="maxDistance"/>.</summary>
    public bool ReachedMaxDistance { get; private set; }

    /// <summary>
    /// Fills <see cref="listPosCalculated"/>: the start, then one point per step up to and including
    /// the first at which the travelled length reaches <see cref="maxDistance"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The path could never gain length: no start velocity and no gravity, or a step that is not positive.</exception>
    public List<TVector> CalculateListPos()
    {
        Vector3 v = To3D(startVelocity), p = To3D(startPos), g = To3D(gravity);
        if (v == Vector3.Zero && g == Vector3.Zero)
            throw new InvalidOperationException($"{GetType().Name}: start velocity and gravity are both zero, the path can never gain length");
        if (!(fixedDeltaTime > 0f) || float.IsInfinity(fixedDeltaTime))
            throw new InvalidOperationException($"{GetType().Name}: fixedDeltaTime must be a positive number of seconds, not {fixedDeltaTime}");

        var list = listPosCalculated;
        // The shown preview asks again every frame, mostly with the gun at rest: the same start gives the same
        // path, so it is copied back from the last run (the list itself may have been trimmed since).
        var key = new PathInputs(v, p, g, fixedDeltaTime, subSteps, maxDistance, maxSteps);
        if (lastPath.Count > 0 && key.SameAs(lastInputs))
        {
            list.Clear();
            list.AddRange(lastPath);
            ReachedMaxDistance = lastReached;
            return list;
        }
        list.Clear();
        list.Add(startPos);
        float travelled = 0f;
        int steps = 0;
        int n = Math.Max(1, subSteps);
        float h = fixedDeltaTime / n;
        while (travelled < maxDistance && steps < maxSteps)
        {
            Vector3 next = p;
            for (int k = 0; k < n; k++)
            {
                v += g * h;
                next += v * h;
            }
            list.Add(From3D(next));
            travelled += Vector3.Distance(p, next);
            p = next;
            steps++;
        }
        ReachedMaxDistance = !(travelled < maxDistance);
        lastPath.Clear();
        lastPath.AddRange(list);
        lastInputs = key;
        lastReached = ReachedMaxDistance;
        return list;
    }

    private readonly List<TVector> lastPath = new();
    private PathInputs lastInputs;
    private bool lastReached;

    /// <summary>Everything a run depends on, compared bit for bit (so -0 and NaN count as themselves).</summary>
    private readonly record struct PathInputs(Vector3 Velocity, Vector3 Start, Vector3 Gravity, float Step, int SubSteps, float MaxDistance, int MaxSteps)
    {
        public bool SameAs(in PathInputs o) =>
            Bits(Velocity) == Bits(o.Velocity) && Bits(Start) == Bits(o.Start) && Bits(Gravity) == Bits(o.Gravity) &&
            BitConverter.SingleToInt32Bits(Step) == BitConverter.SingleToInt32Bits(o.Step) && SubSteps == o.SubSteps &&
            BitConverter.SingleToInt32Bits(MaxDistance) == BitConverter.SingleToInt32Bits(o.MaxDistance) && MaxSteps == o.MaxSteps;

        private static (int, int, int) Bits(Vector3 v) =>
            (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
    }

    /// <summary>Hands the points to a line.</summary>
    public void DrawLineRenderer(Engine.LineRenderer line)
    {
        line.PositionCount = listPosCalculated.Count;
        for (int i = 0; i < listPosCalculated.Count; i++) line.SetPosition(i, To3D(listPosCalculated[i]));
    }

    private protected abstract Vector3 To3D(TVector v);
    private protected abstract TVector From3D(Vector3 v);
}
