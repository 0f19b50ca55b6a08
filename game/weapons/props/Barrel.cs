using Game.Audio;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// An explosive prop. Any damage sets it off, once: the effect, the push (which damages what is in
/// range, so a neighbouring barrel goes off within the same call) and a hole. It does not announce a
/// bullet hit: the shot that reached it already did.
/// </summary>
public sealed class Barrel : Component, Damageable
{
    public const float HoleSize = 2.3f;
    public const float CrumbSize = 2.8f;

    /// <summary>It has exploded already.</summary>
    public bool explosioned;
    public ParticleSystem? explosionFX;
    public float explosionForce;
    public float explosionRadius;
    public float explosionUpForce = 10f;

    /// <summary>Explodes; the force of the blow does not matter.</summary>
    public void TakeDamage(Vector2 force)
    {
        if (explosioned) return;
        explosioned = true;
        // Barrels set off by this one explode inside the push; their holes are cut with this one's.
        using var holes = HoleCut.Batch();
        PlayExplosionFX();
        AddExplosionForce();
        DestructibleTarget();
        GameObject.Destroy(GameObject);
    }

    /// <summary>For wiring in templates: the same with no force.</summary>
    public void TakeDamage() => TakeDamage(Vector2.Zero);

    public void PlayExplosionFX()
    {
        ExplosionEffects.Play(explosionFX, Transform.Position2D, explosionRadius);
        GameAudio.Explosion(explosionRadius, barrel: true);
    }

    public void AddExplosionForce() =>
        ExplosionForce.Apply(GameObject, Transform.Position2D, explosionForce, explosionRadius, explosionUpForce);

    public void DestructibleTarget()
    {
        HoleCut.Cut(Transform.Position2D, HoleSize, CrumbSize, HoleCut.Flavour.Plain);
        HoleCut.EndOwnCut(GameObject);
    }
}
