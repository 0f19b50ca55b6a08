using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A weapon's flight-path preview: every frame it re-simulates the bullet's path from the barrel
/// with the physics gravity and fixed step, cuts it where it first touches the stop layers and
/// draws it with a dash texture that crawls one texture width a second. A hidden line is not
/// simulated (during a flight and its blasts that was wasted work every frame); turning it on
/// simulates and draws it at once, so it is current the moment it shows.
/// </summary>
public sealed class ParabolProjectile : WeaponPredicatedProjectile
{
    /// <summary>Launch speed the preview assumes (m/s). The weapon gives an impulse; the bullet's mass makes the two agree.</summary>
    public float fireForce = 13f;
    public float maxDistance = 15f;
    public Transform? gunBarrel;
    public LayerMask layerCheckVaCham;
    public LineRenderer? lineRenderer;
    public readonly SimulatorPhysic2DWithDistance simulator = new();
    public Vector2 currentOffset;

    /// <summary>Index of the point where the last path was cut, −1 when it touched nothing.</summary>
    public int LastHitIndex { get; private set; } = -1;

    /// <summary>
    /// Points the path buffers hold from the start. The 15 m preview at 13 m/s takes about 60 points
    /// aimed flat and 125 straight up; a longer path still fits, after one regrowth.
    /// </summary>
    public const int ReservedPoints = 256;

    public override void TurnOn()
    {
        if (lineRenderer == null) return;
        if (!lineRenderer.GameObject.ActiveSelf && gunBarrel != null)
        {
            Simulate();
            simulator.DrawLineRenderer(lineRenderer);
        }
        lineRenderer.GameObject.SetActive(true);
    }

    // The path is re-simulated every frame while the count moves with the aim: its buffers are sized once here.
    protected override void Start()
    {
        if (simulator.listPosCalculated.Capacity < ReservedPoints) simulator.listPosCalculated.Capacity = ReservedPoints;
        lineRenderer?.Reserve(ReservedPoints);
    }

    public override void TurnOff() => lineRenderer?.GameObject.SetActive(false);

    /// <summary>Re-simulates and trims the path from the barrel as it stands now.</summary>
    public void Simulate()
    {
        if (gunBarrel == null) return;
        simulator.startPos = gunBarrel.Position2D;
        simulator.maxDistance = maxDistance;
        // The platform keeps one gravity for all physics, so the 2D one stands for the 3D setting.
        simulator.gravity = Physics2D.Gravity;
        simulator.fixedDeltaTime = Time.FixedDeltaTime;
        // The world integrates each fixed step in sub-steps; stepping the same way keeps the drawn
        // path on the rocket's real one (one coarse step would drift about 6 cm per second of flight).
        simulator.subSteps = Physics2D.SubSteps;
        simulator.startVelocity = gunBarrel.Right * fireForce;
        simulator.CalculateListPos();
        ModifiListPosSimulator();
    }

    public void ModifiListPosSimulator()
    {
        LastHitIndex = PathTrim.CutAtFirstOverlap(simulator.listPosCalculated, layerCheckVaCham);
    }

    protected override void Update()
    {
        if (gunBarrel == null) return;
        if (lineRenderer == null || lineRenderer.GameObject.ActiveSelf)
        {
            Simulate();
            if (lineRenderer != null) simulator.DrawLineRenderer(lineRenderer);
        }
        ScrollLine();
    }

    private void ScrollLine()
    {
        currentOffset.X -= Time.DeltaTime;
        if (lineRenderer != null) lineRenderer.TextureOffset = currentOffset;
    }
}
