using System.Numerics;

namespace Engine;

/// <summary>One point where two colliders touch. The normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal)
    {
        Point = point;
        Normal = normal;
    }

    public Vector2 Point { get; }
    public Vector2 Normal { get; }

    public override string ToString() => $"contact at {Point} normal {Normal}";
}
