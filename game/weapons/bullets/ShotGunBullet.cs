using Engine;
using Korvo.EventDispatcherSystem;

namespace Game.Weapons;

/// <summary>A shotgun pellet: a small blast and a small hole where it first touches something.</summary>
public sealed class ShotGunBullet : ImpactBullet
{
    public const float HoleSize = 1.2f;
    public const float CrumbSize = 1.5f;

    public override void Explode()
    {
        if (!firing) return;
        firing = false;
        using var holes = HoleCut.Batch();
        PlayExplosionFX();
        AddExplosionForce();
        DestructibleTarget();
        this.PostEvent(EventID.Battle.OnBulletHit);
        GameObject.Destroy(GameObject);
    }

    public override void DestructibleTarget()
    {
        HoleCut.Cut(Transform.Position2D, HoleSize, CrumbSize, HoleCut.Flavour.Plain);
        HoleCut.EndOwnCut(GameObject);
    }
}
