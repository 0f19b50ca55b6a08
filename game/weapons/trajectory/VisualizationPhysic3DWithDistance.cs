using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Draws, every frame, the path a body launched from this object along one of its axes would take.
/// In this 2D world the forward axis is the view direction (+z), so a forward launch only drops.
/// </summary>
public sealed class VisualizationPhysic3DWithDistance : Component
{
    public float maxDistance = 5f;
    public float startVelocityMagnitude = 45f;
    public AxisType axisType = AxisType.Foward;
    public LineRenderer? lineRenderer;
    public readonly SimulatorPhysic3DWithDistance simulator = new();

    protected override void Update()
    {
        simulator.startPos = Transform.Position;
        simulator.maxDistance = maxDistance;
        simulator.gravity = new Vector3(Physics2D.Gravity, 0f);
        simulator.fixedDeltaTime = Time.FixedDeltaTime;
        simulator.subSteps = Physics2D.SubSteps;
        switch (axisType)
        {
            case AxisType.Up: simulator.startVelocity = new Vector3(Transform.Up, 0f) * startVelocityMagnitude; break;
            case AxisType.Right: simulator.startVelocity = new Vector3(Transform.Right, 0f) * startVelocityMagnitude; break;
            case AxisType.Foward: simulator.startVelocity = Vector3.UnitZ * startVelocityMagnitude; break;
            default: break; // any other value keeps the previous velocity
        }
        simulator.CalculateListPos();
        if (lineRenderer != null) simulator.DrawLineRenderer(lineRenderer);
    }
}
