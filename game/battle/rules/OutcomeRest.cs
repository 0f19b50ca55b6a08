using Engine;

namespace Game.Battle;

/// <summary>
/// Tells when a level's outcome can no longer change, so a decision wait need not run to its end: no
/// bullet, pellet or grenade alive (a live grenade is also a running fuse), and every dynamic body asleep
/// or slower than <see cref="RestSpeed"/> m/s and <see cref="RestTurn"/> degrees/s, continuously for
/// <see cref="QuietSeconds"/> of game time, and at least <see cref="AfterDecisive"/> after the event
/// that started the wait. Blasts, barrel chains and hole cuts happen inside the call that sets them off
/// and the ragdolls' joints never break, so nothing else can still be pending once all that holds.
/// <para>The battles and the level prover ask the same question through this class, so the prover can
/// show on every level that ending early gives the verdict the full wait gives. One instance a watcher;
/// ask it once a frame (after the physics steps); it allocates nothing.</para>
/// </summary>
public sealed class OutcomeRest
{
    public const float QuietSeconds = 0.5f;
    public const float AfterDecisive = 1f;
    public const float RestSpeed = 0.05f;
    public const float RestTurn = 3f;

    private float quietSince = float.NaN;

    /// <summary>Forgets the quiet seen so far (a new wait, a new level).</summary>
    public void Reset() => quietSince = float.NaN;

    /// <summary>
    /// Whether the level has been quiet long enough at game time <paramref name="now"/>, the deciding
    /// event having come at <paramref name="decisiveAt"/>.
    /// </summary>
    public bool Settled(LevelInfo? level, float now, float decisiveAt)
    {
        if (!IsQuiet(level)) { quietSince = float.NaN; return false; }
        if (float.IsNaN(quietSince)) quietSince = now;
        return now - quietSince >= QuietSeconds - 1e-4f && now - decisiveAt >= AfterDecisive - 1e-4f;
    }

    /// <summary>Nothing of the level flies and nothing moves, this instant.</summary>
    public static bool IsQuiet(LevelInfo? level) => !HasLiveProjectile(level) && BodiesAtRest();

    public static bool HasLiveProjectile(LevelInfo? level)
    {
        if (level == null || level.IsDestroyed) return false;
        if (LevelTeardown.HasLiveBullet(level)) return true;
        var enemies = level.listEnemy;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e != null && !e.IsDestroyed && e.grenade != null && !e.grenade.IsDestroyed) return true;
        }
        return false;
    }

    // The world's own list, walked by index: a foreach over the read-only list would box its enumerator.
    private static bool BodiesAtRest()
    {
        var bodies = PhysicsWorld2D.Current.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || b.BodyType != RigidbodyType2D.Dynamic || !b.IsAwake) continue;
            if (b.Velocity.LengthSquared() > RestSpeed * RestSpeed || MathF.Abs(b.AngularVelocity) > RestTurn) return false;
        }
        return true;
    }
}
