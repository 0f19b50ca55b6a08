using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Common base of every bullet: launched by an impulse along a direction, then turned along its
/// velocity while it flies.
/// </summary>
public abstract class Bullet : Component
{
    public Rigidbody2D? rigidbody2D;
    public float explosionForce;
    public float explosionRadius;
    public float explosionUpForce = 10f;
    public ParticleSystem? explosionFX;
    public bool firing;

    /// <summary>Turns the bullet along <paramref name="direction"/> (a unit vector) and gives it the impulse direction × force.</summary>
    public virtual void Fire(Vector2 direction, float force)
    {
        TurnAlong(direction);
        rigidbody2D?.AddForce(direction * force, ForceMode2D.Impulse);
        firing = true;
    }

    protected override void Update()
    {
        if (firing && rigidbody2D != null) TurnAlong(rigidbody2D.Velocity);
    }

    private void TurnAlong(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
    }

    /// <summary>Bullets explode on everything but trampolines ("Trampoline", "Trampoline2"...).</summary>
    protected static bool IsTrampoline(Collision2D collision) => collision.Collider.GameObject.Name.Contains("Trampoline", StringComparison.Ordinal);
}
