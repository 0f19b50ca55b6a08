using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A grenade: it bounces around with no contact rule and goes off when its three-second fuse of
/// game time runs out. Launching it again restarts the fuse.
/// </summary>
public abstract class FusedGrenade : Bullet
{
    public const float FuseSeconds = 3f;

    private Coroutine? fuse;

    public bool FuseRunning => fuse != null;

    public override void Fire(Vector2 direction, float force)
    {
        base.Fire(direction, force);
        if (fuse != null)
        {
            Log.Error("Wtf nổ 2 lần");
            StopCoroutine(fuse);
            fuse = null;
        }
        Log.Info("Start Wait Nổ");
        fuse = StartCoroutine(TimerWaitExplosion());
    }

    public void Explosion()
    {
        if (!firing) return;
        firing = false;
        // Push, damage and hole come with the explosion rules; for now the grenade only flies and vanishes.
        GameObject.Destroy(GameObject);
    }

    private System.Collections.IEnumerator TimerWaitExplosion()
    {
        yield return new WaitForSeconds(FuseSeconds);
        fuse = null;
        Explosion();
    }
}

/// <summary>The player's grenade from the grenade launcher.</summary>
public sealed class GrenadeBullet : FusedGrenade
{
}

/// <summary>The live grenade a dying grenadier drops.</summary>
public sealed class GrenadeRed : FusedGrenade
{
}
