using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A gun the player's character holds. On each release of the finger it spawns its bullets at
/// its barrel and launches them along the barrel's x axis. It has no cooldown and no magazine:
/// the battle limits shots through the character. A new kind is a class marked
/// <see cref="TemplateKindAttribute"/> and a weapon template naming it (game/weapons/README.md).
/// </summary>
public abstract class Weapon : Component
{
    public Template? bulletPrefab;
    public Transform? gunBarrel;
    public float fireForce = 50f;
    public ParticleSystem? fireFX;
    public Rigidbody2D? rigidbody;
    public Collider2D? collider;
    public readonly List<Bullet> listBullet = new();
    public int BulletCount;

    /// <summary>Reads the fields of its kind from the template's parameters (a kind with fields of its own overrides this).</summary>
    public virtual void Configure(WeaponParams p, ContentErrors check) { }

    /// <summary>The greatest impulse a shot gives a bullet: the bullet's mass is set so this leaves at the previewed speed.</summary>
    public virtual float FastestLaunch => fireForce;

    /// <summary>Takes the template's muzzles (one, or one a pellet when the template lists several).</summary>
    public virtual void TakeBarrels(IReadOnlyList<Transform> barrels) => gunBarrel = barrels[0];

    /// <summary>Launches one shot; true when a shot left.</summary>
    public abstract bool Fire();

    /// <summary>How many bullets the last shot spawned.</summary>
    public virtual int NumberBullet() => BulletCount;

    /// <summary>The barrel whose position and x axis the trajectory preview uses.</summary>
    public virtual Transform? getBarel() => gunBarrel;

    /// <summary>The owner let go (died): the weapon falls as a loose body.</summary>
    public virtual void OnRelease()
    {
        if (rigidbody != null) rigidbody.IsKinematic = false;
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>Makes a bullet at a muzzle and launches it along the muzzle's x axis.</summary>
    protected Bullet? Launch(Transform muzzle, float force)
    {
        if (bulletPrefab == null) throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no bullet template");
        var bullet = bulletPrefab.Instantiate<Bullet>(new Vector3(muzzle.Position2D, 0f));
        listBullet.Add(bullet);
        bullet.Fire(muzzle.Right, force);
        return bullet;
    }

    protected override void OnDestroy()
    {
        foreach (var b in listBullet)
            if (b != null && !b.IsDestroyed) GameObject.Destroy(b.GameObject);
        listBullet.Clear();
    }
}
