using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Common base of every bullet kind. Weapons keep their bullets as <see cref="Bullet"/> and launch them
/// through <see cref="Fire"/>; each kind decides when it explodes, and every kind explodes the same way
/// (<see cref="Explode"/>, the one <see cref="Blast"/> sequence with the figures of its template).
/// A new kind is a class marked <see cref="TemplateKindAttribute"/> and a bullet template naming it.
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
    /// <summary>Diameter (metres) of the hole the blast cuts, of the crumbs dropped with it, and how it is cut.</summary>
    public float holeSize, crumbSize;
    public HoleKind holeKind;

    /// <summary>The blast as this bullet's fields give it.</summary>
    public BlastFigures Figures => new(explosionForce, explosionRadius, explosionUpForce, holeSize, crumbSize, holeKind);

    /// <summary>Whether this bullet's explosion is announced as a bullet hit (the rocket can be told not to).</summary>
    protected virtual bool AnnouncesHit => true;

    /// <summary>Reads the fields of its kind from the template's parameters (a kind with fields of its own overrides this).</summary>
    public virtual void Configure(BulletParams p, ContentErrors check) { }

    /// <summary>Launch: turn along <paramref name="direction"/> (a unit vector), then the impulse direction × force.</summary>
    public virtual void Fire(Vector2 direction, float force)
    {
        TurnAlong(direction);
        rigidbody2D?.AddForce(direction * force, ForceMode2D.Impulse);
        firing = true;
    }

    /// <summary>Explodes once (see <see cref="Blast"/> for the steps); a bullet no longer firing does nothing.</summary>
    public void Explode()
    {
        if (!firing) return;
        firing = false;
        Blast.Explode(this, Figures, explosionFX, barrel: false, AnnouncesHit);
    }

    /// <summary>Detaches the effect so it outlives the bullet, plays it and has it removed a second later.</summary>
    public void PlayExplosionFX() => Blast.Effect(explosionFX, Transform.Position2D, explosionRadius, barrel: false);

    /// <summary>Pushes and damages everything in range (see <see cref="ExplosionForce"/>).</summary>
    public void AddExplosionForce() => Blast.Push(GameObject, Transform.Position2D, Figures);

    /// <summary>Cuts this bullet's hole into the level's destructible shapes.</summary>
    public void DestructibleTarget() => Blast.Cut(GameObject, Transform.Position2D, Figures);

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
