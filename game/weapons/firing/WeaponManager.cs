using Engine;

namespace Game.Weapons;

/// <summary>The character's equipped weapon, its grip and its trajectory preview.</summary>
public sealed class WeaponManager : Component
{
    public const string NoEquipInfoMessage = "Weapon phải có WeaponEquipInfo mới equip được";

    public Weapon? currentWeapon;
    public WeaponHolder? weaponHolder;

    public Weapon? CurrentWeapon => currentWeapon;

    /// <summary>The held weapon's preview; none when nothing is held or after the owner died.</summary>
    public WeaponPredicatedProjectile? weaponPredicatedProjectile { get; set; }

    /// <exception cref="InvalidOperationException">The weapon has no <see cref="WeaponEquipInfo"/>; nothing is changed.</exception>
    public void EquipWeapon(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        var info = weapon.GetComponent<WeaponEquipInfo>() ?? throw new InvalidOperationException(NoEquipInfoMessage);
        if (weaponHolder != null) weaponHolder.weaponEquipInfo = info;
        currentWeapon = weapon;
        weaponPredicatedProjectile = weapon.GameObject.GetComponentInChildren<WeaponPredicatedProjectile>(includeInactive: true);
        weaponPredicatedProjectile?.TurnOff();
        weaponHolder?.ApplyGrip();
    }

    /// <summary>Lets the weapon drop; it stays the current weapon but the holder and the preview forget it.</summary>
    public void UnEquipWeapon()
    {
        currentWeapon?.OnRelease();
        if (weaponHolder != null) weaponHolder.weaponEquipInfo = null;
        weaponPredicatedProjectile = null;
    }

    /// <summary>
    /// Destroys the current weapon (and with it the bullets it spawned). The manager forgets it at
    /// once, so nothing keeps holding or previewing an object that is going away.
    /// </summary>
    public void DestroyWeapon()
    {
        if (currentWeapon == null) return;
        GameObject.Destroy(currentWeapon.GameObject);
        if (weaponHolder != null && weaponHolder.weaponEquipInfo?.GameObject == currentWeapon.GameObject) weaponHolder.weaponEquipInfo = null;
        weaponPredicatedProjectile = null;
        currentWeapon = null;
    }

    protected override void Start()
    {
        if (currentWeapon != null) EquipWeapon(currentWeapon);
    }
}
