namespace Engine;

/// <summary>Base of all 2D colliders. (Contract placeholder; the physics wrapper fills it.)</summary>
public abstract class Collider2D : Component
{
}
