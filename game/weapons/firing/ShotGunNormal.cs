using Game.Audio;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The shotgun: a random count of pellets a shot (its template's <c>pellets.count</c>, 3 to 5), one from
/// each of the first muzzles, each with its own random impulse (<c>pellets.force</c>, 11 to 13). The spread
/// comes from the muzzles' fixed directions.
/// </summary>
[TemplateKind]
public sealed class ShotGunNormal : Weapon
{
    public int minPellets = 3, maxPellets = 5;
    public float minPelletForce = 11f, maxPelletForce = 13f;

    public readonly List<Transform> listgunBarrel = new();

    public override float FastestLaunch => maxPelletForce;

    public override void Configure(WeaponParams p, ContentErrors check)
    {
        if (p.pellets is not { count: [int least, int most], force: [float weakest, float strongest] })
        {
            check.Add("pellets", "needs \"count\": [fewest, most] and \"force\": [least, greatest]");
            return;
        }
        check.Require(least >= 1 && most >= least, "pellets.count", "needs 1 <= fewest <= most");
        check.Require(weakest > 0f && strongest >= weakest, "pellets.force", "needs 0 < least <= greatest");
        check.Require(p.muzzles.Length >= most && p.muzzles.All(m => m.Length == 3),
            "muzzles", $"needs at least {most} entries of [x, y, degrees], one a pellet");
        (minPellets, maxPellets, minPelletForce, maxPelletForce) = (least, most, weakest, strongest);
    }

    public override void TakeBarrels(IReadOnlyList<Transform> barrels) => listgunBarrel.AddRange(barrels);

    public override bool Fire()
    {
        if (listgunBarrel.Count < maxPellets)
            throw new InvalidOperationException($"ShotGunNormal on '{Name}' needs {maxPellets} muzzles, has {listgunBarrel.Count}");
        BulletCount = Rand.Range(minPellets, maxPellets + 1);
        for (int i = 0; i < BulletCount; i++)
        {
            fireForce = Rand.Range(minPelletForce, maxPelletForce);
            Launch(listgunBarrel[i], fireForce);
        }
        fireFX?.Play();
        GameAudio.Play(GameCue.FireShotgun);
        return true;
    }

    /// <summary>The middle muzzle, which the preview follows.</summary>
    public override Transform? getBarel() => listgunBarrel.Count > 2 ? listgunBarrel[2] : null;
}
