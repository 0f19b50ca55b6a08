using Game.Audio;
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A grenade: no contact rule, it bounces around until its fuse of <see cref="FuseSeconds"/> of game
/// time runs out. Launching it again restarts the fuse (and says so, since that should not happen).
/// </summary>
public abstract class FusedGrenade : Bullet
{
    public const float FuseSeconds = 3f;

    private Coroutine? fuse;

    /// <summary>The running fuse; none when no fuse runs.</summary>
    public Coroutine? Fuse => fuse;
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

    /// <summary>The fuse's end: the grenade's name for <see cref="Bullet.Explode"/>.</summary>
    public void Explosion() => Explode();

    /// <summary>A tick on every bounce, louder the harder it lands.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        base.OnCollisionEnter2D(collision);
        if (firing) GameAudio.Impact(GameCue.GrenadeBounce, collision.RelativeVelocity.Length(), quietBelow: 1f, fullAt: 8f);
    }

    public IEnumerator TimerWaitExplosion()
    {
        yield return new WaitForSeconds(FuseSeconds);
        Explosion();
        fuse = null;
    }
}
