using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The push of every explosion (the four bullets and the barrel alike). Each collider that overlaps
/// the blast circle is handled on its own, so a body with two colliders in range is pushed twice.
/// Damage is dealt inside the same walk: a barrel in range explodes at once, within this call, and
/// its own push runs nested in this one; the barrel's own flag keeps the chain from coming back.
/// Trigger colliders are sensors, not part of a body's shape (an enemy's fear zone reaches metres
/// beyond it): a blast that only touches a sensor neither pushes nor hurts the body it belongs to.
/// </summary>
public static class ExplosionForce
{
    // One list per nesting level of chained explosions, reused across calls so a blast allocates nothing.
    private static readonly List<List<Collider2D>> buffers = new();
    private static int depth;

    /// <summary>The impulse a body at <paramref name="bodyPosition"/> gets from a blast at <paramref name="centre"/>.</summary>
    /// <remarks>
    /// normalise(v) × force × (1 − d / radius) + (0, up). A body at the centre gets only the upward part; a
    /// body whose origin lies beyond the radius (one of its colliders reached into the circle) gets a
    /// negative factor, a pull towards the centre.
    /// </remarks>
    public static Vector2 Impulse(Vector2 bodyPosition, Vector2 centre, float force, float radius, float upForce)
    {
        var v = bodyPosition - centre;
        float d = v.Length();
        var up = new Vector2(0, upForce);
        if (d < 1e-6f || !(radius > 0)) return up;
        return v / d * (force * (1 - d / radius)) + up;
    }

    /// <summary>
    /// While a blast is applied, the object that set it off: the outermost source, so a barrel set off by
    /// a rocket is the rocket's blast. Null outside a blast. What is hurt can tell by it whose blast it was.
    /// </summary>
    public static GameObject? Origin { get; private set; }

    /// <summary>The blast being applied now comes from one of the player's bullets (not an enemy's grenade).</summary>
    public static bool ByPlayersBullet => Origin?.GetComponent<Bullet>() is { } b && b is not GrenadeRed;

    /// <summary>Pushes every body in range of the blast and damages what can be hurt, skipping the source's own body.</summary>
    public static void Apply(GameObject source, Vector2 centre, float force, float radius, float upForce)
    {
        if (!(radius > 0) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        if (depth == 0) Origin = source;
        if (depth == buffers.Count) buffers.Add(new List<Collider2D>(32));
        var hits = buffers[depth++];
        try
        {
            Physics2D.OverlapCircle(centre, radius, hits);
            var sourceDamageable = source.GetComponent<Damageable>();
            for (int i = 0; i < hits.Count; i++)
            {
                var collider = hits[i];
                if (collider.IsTrigger) continue;
                var body = collider.AttachedRigidbody;
                if (body == null || body.GameObject == source) continue;
                var impulse = Impulse(body.Position, centre, force, radius, upForce);
                body.AddForce(impulse, ForceMode2D.Impulse);
                var target = body.GameObject.GetComponent<Damageable>();
                if (target == null || ReferenceEquals(target, sourceDamageable)) continue;
                // One failing target must not spare the others in range.
                try { target.TakeDamage(impulse); }
                catch (Exception e) { Log.Exception(e, $"TakeDamage of '{body.Name}' in the blast of '{source.Name}'"); }
            }
        }
        finally
        {
            hits.Clear();
            depth--;
            if (depth == 0) Origin = null;
        }
    }
}
