using Game.Audio;
using Engine;

namespace Game.Battle;

/// <summary>Turns a hard knock into damage: a collision faster than the threshold raises <see cref="onDamage"/>.</summary>
public sealed class CollisionImpluseDamage : Component
{
    public float impluseForceToDamage = 5f;
    public Action? onDamage;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed <= impluseForceToDamage) return;
        GameAudio.Impact(GameCue.RagdollThud, speed, quietBelow: impluseForceToDamage, fullAt: 15f);
        onDamage?.Invoke();
    }
}
