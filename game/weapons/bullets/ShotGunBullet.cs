using Engine;

namespace Game.Weapons;

/// <summary>A shotgun pellet: ends where it first touches anything but a trampoline.</summary>
public sealed class ShotGunBullet : Bullet
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!firing || IsTrampoline(collision)) return;
        firing = false;
        GameObject.Destroy(GameObject);
    }
}
