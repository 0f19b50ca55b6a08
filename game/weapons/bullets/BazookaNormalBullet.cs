using Engine;
using Korvo.EventDispatcherSystem;

namespace Game.Weapons;

/// <summary>The rocket of both bazookas.</summary>
public sealed class BazookaNormalBullet : ImpactBullet
{
    public const float HoleSize = 2.3f;

    /// <summary>Whether the explosion is announced as a bullet hit.</summary>
    public bool isPostEvent = true;

    public override void Explode()
    {
        if (!firing) return;
        firing = false;
        using var holes = HoleCut.Batch();
        DestructibleTarget();
        PlayExplosionFX();
        AddExplosionForce();
        if (isPostEvent) this.PostEvent(EventID.Battle.OnBulletHit);
        GameObject.Destroy(GameObject);
    }

    /// <summary>The rocket cuts through the utility, which keeps the finer circle count afterwards.</summary>
    public override void DestructibleTarget() => CutterUtility.DestructibleTarget(Transform.Position2D, HoleSize);
}
