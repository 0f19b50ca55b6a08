namespace Engine;

/// <summary>What a collision callback receives. (Contract placeholder; the physics wrapper fills it.)</summary>
public sealed class Collision2D
{
}
