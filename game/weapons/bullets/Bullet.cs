using Game.Audio;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Common base of the four bullet kinds. Weapons keep their bullets as <see cref="Bullet"/> and launch
/// them through <see cref="Fire"/>; each kind decides when it explodes. Every explosion plays the
/// effect detached from the bullet, pushes and damages what is in range, and cuts holes.
/// </summary>
public abstract class Bullet : Component
{
    public Rigidbody2D? rigidbody2D;
    /// <summary>Impulse at the centre of the blast, falling off linearly to zero at the radius.</summary>
    public float explosionForce;
    /// <summary>Radius (metres) of the push and damage circle.</summary>
    public float explosionRadius;
    /// <summary>Upward impulse every body in range gets on top of the push.</summary>
    public float explosionUpForce = 10f;
    /// <summary>The explosion effect; a child of the bullet until it is played.</summary>
    public ParticleSystem? explosionFX;
    /// <summary>The bullet is live; cleared when it explodes.</summary>
    public bool firing;

    /// <summary>Launch: turn along <paramref name="direction"/> (a unit vector), then the impulse direction × force.</summary>
    public virtual void Fire(Vector2 direction, float force)
    {
        TurnAlong(direction);
        rigidbody2D?.AddForce(direction * force, ForceMode2D.Impulse);
        firing = true;
    }

    /// <summary>Detaches the effect so it outlives the bullet, plays it and has it removed a second later.</summary>
    public void PlayExplosionFX()
    {
        ExplosionEffects.Play(explosionFX, Transform.Position2D, explosionRadius);
        GameAudio.Explosion(explosionRadius);
    }

    /// <summary>Pushes and damages everything in range (see <see cref="ExplosionForce"/>).</summary>
    public void AddExplosionForce() =>
        ExplosionForce.Apply(GameObject, Transform.Position2D, explosionForce, explosionRadius, explosionUpForce);

    /// <summary>Cuts this kind's hole into the level's destructible shapes.</summary>
    public abstract void DestructibleTarget();

    /// <summary>A template that gives no effect gets the standard fireball, sized for the blast radius set before the bullet woke.</summary>
    protected override void Awake()
    {
        if (explosionFX == null) explosionFX = ExplosionEffect.Create(Transform, explosionRadius);
    }

    protected override void Update()
    {
        // Rotation follows the flight so the rocket's nose (local x) leads; a resting bullet keeps its turn.
        if (firing && rigidbody2D != null) TurnAlong(rigidbody2D.Velocity);
    }

    private void TurnAlong(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-10f || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return;
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
    }
}
