using System.Numerics;

namespace Game.Common;

/// <summary>Everything a blast can hurt.</summary>
public interface Damageable
{
    void TakeDamage(Vector2 force);
}
