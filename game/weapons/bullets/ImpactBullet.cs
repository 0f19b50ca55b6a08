using Engine;

namespace Game.Weapons;

/// <summary>
/// A bullet that explodes where it first touches anything but a trampoline (the rocket and the pellet).
/// The battle counts on every shot ending in an explosion, so a bullet that leaves the level or has
/// flown <see cref="MaxFlightSeconds"/> of game time without touching anything explodes where it is.
/// </summary>
public abstract class ImpactBullet : Bullet
{
    /// <summary>Longest flight (game time) before the bullet ends on its own.</summary>
    public const float MaxFlightSeconds = 10f;

    private float flightSeconds;

    /// <summary>Game time since the launch.</summary>
    public float FlightSeconds => flightSeconds;

    public override void Fire(System.Numerics.Vector2 direction, float force)
    {
        base.Fire(direction, force);
        flightSeconds = 0;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!firing || IsTrampoline(collision.HitCollider)) return;
        Explode();
    }

    protected override void Update()
    {
        base.Update();
        if (!firing) return;
        flightSeconds += Time.DeltaTime;
        if (flightSeconds > MaxFlightSeconds || LevelBounds.IsOutside(Transform.Position2D)) Explode();
    }

    /// <summary>Trampolines are named so; "Trampoline2" counts too.</summary>
    public static bool IsTrampoline(Collider2D other) => other.GameObject.Name.Contains("Trampoline", StringComparison.Ordinal);
}
