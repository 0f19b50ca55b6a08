using Game.Audio;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The shotgun: 3 to 5 pellets a shot, one from each of the first muzzles, each with its own
/// random force. The spread comes from the muzzles' fixed directions.
/// </summary>
public sealed class ShotGunNormal : Weapon
{
    public const int MinPellets = 3;
    public const int MaxPelletsExclusive = 6;
    public const float MinPelletForce = 11f;
    public const float MaxPelletForce = 13f;

    public readonly List<Transform> listgunBarrel = new();

    public override bool Fire()
    {
        if (listgunBarrel.Count < MaxPelletsExclusive - 1)
            throw new InvalidOperationException($"ShotGunNormal on '{Name}' needs {MaxPelletsExclusive - 1} muzzles, has {listgunBarrel.Count}");
        BulletCount = Rand.Range(MinPellets, MaxPelletsExclusive);
        for (int i = 0; i < BulletCount; i++)
        {
            fireForce = Rand.Range(MinPelletForce, MaxPelletForce);
            Launch(listgunBarrel[i], fireForce);
        }
        fireFX?.Play();
        GameAudio.Play(GameCue.FireShotgun);
        return true;
    }

    /// <summary>The middle muzzle, which the preview follows.</summary>
    public override Transform? getBarel() => listgunBarrel.Count > 2 ? listgunBarrel[2] : null;
}
