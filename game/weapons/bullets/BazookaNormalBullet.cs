using Engine;
using Korvo.EventDispatcherSystem;

namespace Game.Weapons;

/// <summary>The rocket of both bazookas: it goes off where it first touches anything but a trampoline.</summary>
public sealed class BazookaNormalBullet : Bullet
{
    public bool isPostEvent = true;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!firing || IsTrampoline(collision)) return;
        firing = false;
        // The blast (push, damage, hole) belongs to the explosion rules; until they are in, the rocket just ends here.
        GameObject.Destroy(GameObject);
    }
}
