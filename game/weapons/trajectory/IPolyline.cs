using System.Numerics;

namespace Game.Weapons;

/// <summary>What the simulators need of a drawn line: a count and points. The engine's line renderer provides it.</summary>
public interface IPolyline
{
    int PositionCount { get; set; }
    void SetPosition(int index, Vector3 position);
}
