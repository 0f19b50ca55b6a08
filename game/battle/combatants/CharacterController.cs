using Game.Audio;
using System.Numerics;
using Engine;
using Korvo.EventDispatcherSystem;
using Game.Weapons;

namespace Game.Battle;

/// <summary>
/// The player's character: aims and fires the equipped weapon for the aim input, and on death
/// drops the weapon and turns into a ragdoll that blasts push around.
/// </summary>
public sealed class CharacterController : Component, Damageable
{
    public const string VictoryParameter = "Victory";

    public AimController? aimController;
    public WeaponManager? weaponManager;
    public Animator? animator;
    public Transform? trans;
    public ParticleSystem? vfxBlood;
    public Collider2D? collider;
    public Rigidbody2D? rigid2D;
    public GameObject? ragdoll;
    public CopyMotionCenter? copyMotion;
    public bool IsAlive = true;
    /// <summary>The death came from a blast of the player's own bullet (a barrel it set off included).</summary>
    public bool diedByOwnBlast;
    public Action? onDie;
    public bool outOfBullet;
    public bool isWin;
    /// <summary>Game time of the last aim (the face widens its eye while a finger aims); below 0 before any.</summary>
    public float aimedAt = -1f;

    /// <summary>Turns to face the aim (right for a negative delta) and raises the arm to 1 − |delta|.</summary>
    public void Aim(float aimDelta)
    {
        if (!IsAlive) return;
        aimedAt = Time.GameTime;
        Transform.LocalScale = aimDelta < 0f ? new Vector2(1f, 1f) : new Vector2(-1f, 1f);
        aimController?.AimWithDelta(1f - MathF.Abs(aimDelta));
    }

    public void Fire()
    {
        if (!IsAlive || outOfBullet || isWin) return;
        var weapon = weaponManager?.CurrentWeapon;
        if (weapon == null || weapon.IsDestroyed)
        {
            Log.Warning($"Character '{Name}' has no weapon to fire");
            return;
        }
        Log.Info("Fireeee");
        weapon.Fire();
        this.PostEvent(EventID.Battle.OnPlayerFire);
    }

    public void Win()
    {
        isWin = true;
        if (!IsAlive) return;
        Log.Info("Player Win");
        // The gun's look goes into the hand while hand and gun still stand as the last frame drew them.
        var weapon = weaponManager?.CurrentWeapon;
        if (weapon != null && weaponManager?.weaponHolder?.leftHand is Transform hand) VictoryGun.Hold(weapon, hand);
        if (trans != null) trans.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        animator?.SetBool(VictoryParameter, true);
        weapon?.GameObject.SetActive(false);
    }

    public void Die()
    {
        if (!IsAlive) return;
        weaponManager?.UnEquipWeapon();
        IsAlive = false;
        diedByOwnBlast = Game.Weapons.ExplosionForce.ByPlayersBullet;
        RagdollDeath.GoLimp(ragdoll, collider, rigid2D, copyMotion, vfxBlood, onDie);
        aimController?.Die();
        this.PostEvent(EventID.Battle.OnPlayerDie);
    }

    /// <summary>Dies, then pushes the ragdoll (also when already dead, so later blasts keep tossing it).</summary>
    public void TakeDamage(Vector2 force)
    {
        if (IsAlive) GameAudio.Play(GameCue.Hit);
        Die();
        addForceToRagdoll(force);
    }

    /// <summary>For wiring in templates (a hard knock, a trap); code never calls it.</summary>
    public void TakeDamage() => Die();

    public void addForceToRagdoll(Vector2 force) => ragdoll?.GetComponent<Rigidbody2D>()?.AddForce(force, ForceMode2D.Impulse);

    /// <summary>The battle refilled the bullets or restarted the level.</summary>
    public void ReloadBullet()
    {
        outOfBullet = false;
        isWin = false;
    }
}
