using Game.Audio;
using System.Globalization;
using System.Numerics;
using Engine;
using Korvo.EventDispatcherSystem;
using Game.Weapons;

namespace Game.Battle;

/// <summary>
/// An enemy: stands animated until a blast kills it, then turns into a ragdoll and drops its gun
/// as loose debris or, for the grenadier kind, a live grenade.
/// </summary>
public sealed class EnemyController : Component, Damageable
{
    public const int Grenadier = 2;
    public const float DroppedGrenadeForce = 10f;
    /// <summary>Radius of the random jitter added to every push, so parts do not fly in lockstep.</summary>
    public const float PushJitter = 2f;

    public ParticleSystem? vfxBlood;
    public Collider2D? collider;
    public Rigidbody2D? rigid2D;
    public GameObject? ragdoll;
    public CopyMotionCenter? copyMotion;
    public Animator? animator;
    public Action? onDie;
    public Template? grenadeRed;
    public Template? gunEnemy;
    public GameObject? gunEnemyEquip;
    public GameObject? grenadeRedEquip;
    public int typeDead = 1;
    public bool IsAlive = true;
    public EnemyGun? gun;
    public GrenadeRed? grenade;

    public void Die(Vector2 force)
    {
        if (!IsAlive) return;
        IsAlive = false;
        RagdollDeath.GoLimp(ragdoll, collider, rigid2D, copyMotion, vfxBlood, onDie);
        grenadeRedEquip?.SetActive(false);
        gunEnemyEquip?.SetActive(false);
        this.PostEvent(EventID.Battle.OnEnemyDie);

        var at = new Vector3(Transform.Position2D, 0f);
        if (typeDead == Grenadier)
        {
            if (grenadeRed == null) { Log.Error($"Enemy '{Name}' is a grenadier without a grenade template"); return; }
            grenade = grenadeRed.Instantiate<GrenadeRed>(at);
            grenade.Fire(new Vector2(0f, 1f), DroppedGrenadeForce);
        }
        else
        {
            if (gunEnemy == null) { Log.Error($"Enemy '{Name}' has no gun template to drop"); return; }
            gun = gunEnemy.Instantiate<EnemyGun>(at);
            gun.addForce(force + PushJitter * Rand.InsideUnitCircle);
        }
    }

    public void TakeDamage(Vector2 force)
    {
        if (IsAlive) GameAudio.Play(GameCue.Hit);
        Die(force);
        addForceToRagdoll(force);
    }

    /// <summary>For wiring in templates; code never calls it.</summary>
    public void TakeDamage() => Die(Vector2.Zero);

    /// <summary>Pushes every part of the ragdoll, each with its own jitter; parts get unit mass so the push reads the same on every enemy.</summary>
    public void addForceToRagdoll(Vector2 force)
    {
        if (ragdoll == null) return;
        foreach (var child in ragdoll.Transform.Children)
        {
            var body = child.GameObject.GetComponent<Rigidbody2D>();
            if (body == null) continue;
            body.Mass = 1f;
            var impulse = force + PushJitter * Rand.InsideUnitCircle;
            Log.Info("add force to ragdoll " + FormatVector(impulse));
            body.AddForce(impulse, ForceMode2D.Impulse);
        }
    }

    public void Win()
    {
        Log.Info("Enemy Win");
        if (IsAlive) animator?.SetBool(CharacterController.VictoryParameter, true);
    }

    protected override void OnDestroy()
    {
        if (gun != null && !gun.IsDestroyed) GameObject.Destroy(gun.GameObject);
        if (grenade != null && !grenade.IsDestroyed) GameObject.Destroy(grenade.GameObject);
    }

    private static string FormatVector(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
}
