using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// What an explosion shows besides its pushes: the bullet's or barrel's particle effect, detached so it
/// outlives its owner by <see cref="EffectLifetime"/>, a short camera shake and a spray of shrapnel.
/// </summary>
public static class ExplosionEffects
{
    /// <summary>Seconds the detached effect object lives after it was played.</summary>
    public const float EffectLifetime = 1f;

    /// <summary>Plays <paramref name="fx"/> (and the particle systems below it) on its own, then the shake and shrapnel.</summary>
    public static void Play(ParticleSystem? fx, Vector2 position, float radius)
    {
        if (fx != null && !fx.IsDestroyed)
        {
            fx.Transform.SetParent(null, true);
            // Like the engine's Play on a parent system: the sparks and smoke below it start too.
            foreach (var s in fx.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) s.Play();
            GameObject.Destroy(fx.GameObject, EffectLifetime);
        }
        ExplosionShake.Shake(radius);
        DebrisBurst.Shrapnel(position, radius);
    }
}
