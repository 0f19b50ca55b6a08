using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// An explosive prop. Any damage sets it off, once, through the same <see cref="Blast"/> as the bullets:
/// the effect, the push (which damages what is in range, so a neighbouring barrel goes off within the same
/// call) and a hole. It does not announce a bullet hit: the shot that reached it already did.
/// </summary>
public sealed class Barrel : Component, Damageable
{
    /// <summary>It has exploded already.</summary>
    public bool explosioned;
    public ParticleSystem? explosionFX;
    public float explosionForce;
    public float explosionRadius;
    public float explosionUpForce = 10f;
    /// <summary>Diameters (metres) of its hole and of the crumbs dropped with it, from its template.</summary>
    public float holeSize = 2.3f, crumbSize = 2.8f;

    public BlastFigures Figures => new(explosionForce, explosionRadius, explosionUpForce, holeSize, crumbSize, HoleKind.Plain);

    /// <summary>Explodes; the force of the blow does not matter.</summary>
    public void TakeDamage(Vector2 force)
    {
        if (explosioned) return;
        explosioned = true;
        // Barrels set off by this one explode inside the push; their holes are cut with this one's.
        Blast.Explode(this, Figures, explosionFX, barrel: true, announce: false);
    }

    /// <summary>For wiring in templates: the same with no force.</summary>
    public void TakeDamage() => TakeDamage(Vector2.Zero);

    public void PlayExplosionFX() => Blast.Effect(explosionFX, Transform.Position2D, explosionRadius, barrel: true);

    public void AddExplosionForce() => Blast.Push(GameObject, Transform.Position2D, Figures);

    public void DestructibleTarget() => Blast.Cut(GameObject, Transform.Position2D, Figures);
}
