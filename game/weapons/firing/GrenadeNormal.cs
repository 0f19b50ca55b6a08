/*
 * Launches one bullet through the base class's Launch, then plays the effect and sound.
 */
using Game.Audio;
namespace Game.Weapons;

/// <summary>The grenade launcher: one bouncing grenade a shot.</summary>
[TemplateKind]
public sealed class GrenadeNormal : Weapon
{
    public override bool Fire()
    {
        if (gunBarrel == null) throw new InvalidOperationException($"GrenadeNormal on '{Name}' has no gun barrel");
        // NumberBullet reports this count, so it must match the single Launch below.
        BulletCount = 1;
        Launch(gunBarrel, fireForce);
        fireFX?.Play();
        GameAudio.Play(GameCue.FireGrenade);
        return true;
    }
}
