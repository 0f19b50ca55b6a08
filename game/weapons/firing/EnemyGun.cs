using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>The loose gun a dying enemy drops.</summary>
public sealed class EnemyGun : Component
{
    public Rigidbody2D? rigidbody;

    public void addForce(Vector2 force) => rigidbody?.AddForce(force, ForceMode2D.Impulse);
}
