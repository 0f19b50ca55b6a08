namespace Game.Weapons;

/// <summary>The JSON parameters of a bullet template (content/templates/bullets).</summary>
public sealed class BulletParams
{
    /// <summary>"BazookaNormalBullet", "ShotGunBullet", "GrenadeBullet" or "GrenadeRed".</summary>
    public string kind = "";
    /// <summary>Kilograms: the launch impulse divided by it is the launch speed.</summary>
    public float mass = 1f;
    /// <summary>Collider radius (metres); a rocket's capsule is this thick on each side.</summary>
    public float radius = 0.1f;
    /// <summary>Length of a rocket's body (metres); round bullets ignore it.</summary>
    public float length = 0.5f;
    public float gravityScale = 1f;
    public float bounciness;
    public float friction = 0.4f;
    public float explosionForce = 12f;
    public float explosionRadius = 3f;
    public float explosionUpForce = 10f;
    /// <summary>Rockets only: whether the explosion is announced as a bullet hit.</summary>
    public bool isPostEvent = true;
    public string color = "#3B4A3A";
    public string accentColor = "#C0392B";
}
