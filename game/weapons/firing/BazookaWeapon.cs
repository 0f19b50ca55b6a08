using Game.Audio;
namespace Game.Weapons;

/// <summary>Shared fire rule of the two bazookas: one rocket from the barrel.</summary>
public abstract class BazookaWeapon : Weapon
{
    public override bool Fire()
    {
        if (gunBarrel == null) throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no gun barrel");
        // The battle waits for as many explosions as the shot spawned bullets: a rocket is one.
        BulletCount = 1;
        Launch(gunBarrel, fireForce);
        fireFX?.Play();
        GameAudio.Play(GameCue.FireBazooka);
        GameAudio.Play(GameCue.RocketWhoosh, 0.6f);
        return true;
    }
}

/// <summary>The starting bazooka.</summary>
[TemplateKind]
public sealed class BazookaNormal : BazookaWeapon
{
}

/// <summary>The golden bazooka: the same gun, other looks and tuning in its template.</summary>
[TemplateKind]
public sealed class BazookaGolden : BazookaWeapon
{
}
