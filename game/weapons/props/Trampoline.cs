using Game.Audio;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A bouncing prop: whatever body touches it is thrown back along the direction from its centre of mass
/// to the contact, mirrored about the trampoline's surface, at the speed it came in (at least
/// <see cref="minInForce"/>) times <see cref="bounce"/>. The velocity is set outright, whatever the
/// contact did to it. Bullets never explode on a trampoline: they look for this name.
/// </summary>
public sealed class Trampoline : Component
{
    /// <summary>Slower contacts than this are left to the physics.</summary>
    public const float MinSpeed = 0.5f;
    /// <summary>Extra reach of the ray from the body's centre to the contact (metres).</summary>
    public const float RayMargin = 0.2f;

    private static readonly List<RaycastHit2D> hits = new(8);

    /// <summary>Factor on the outgoing speed.</summary>
    public float bounce = 0.8f;
    /// <summary>Lowest outgoing speed before <see cref="bounce"/> is applied.</summary>
    public float minInForce = 2f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var body = collision.HitRigidbody; // the body that landed on the trampoline
        if (body == null || collision.ContactCount == 0) return;
        var p = collision.GetContact(0).Point;
        var m = body.WorldCenterOfMass;
        var v = p - m;
        if (!TryFindOwnSurface(m, v, out var normal))
        {
            Log.Error("Khong raycast thay chinh no");
            return;
        }
        var reflected = Vector2.Reflect(v, normal);
        float speed = collision.RelativeVelocity.Length();
        Log.Info("Inforce: " + speed.ToString(CultureInfo.InvariantCulture));
        if (speed < MinSpeed) return;
        if (speed < minInForce) speed = minInForce;
        if (reflected.LengthSquared() < 1e-12f) return;
        body.Velocity = Vector2.Normalize(reflected) * speed * bounce;
        GameAudio.Impact(GameCue.TrampolineBoing, speed, quietBelow: 0.5f, fullAt: 8f);
    }

    /// <summary>The surface normal where the ray from the body's centre towards the contact first meets this trampoline.</summary>
    private bool TryFindOwnSurface(Vector2 from, Vector2 towards, out Vector2 normal)
    {
        normal = default;
        float length = towards.Length();
        if (length < 1e-6f) return false;
        // The ray starts inside the other body, which it reports first; only this trampoline's own hit counts.
        int n = Physics2D.Raycast(from, towards / length, hits, length + RayMargin);
        bool found = false;
        for (int i = 0; i < n && !found; i++)
        {
            if (hits[i].Transform != Transform) continue;
            normal = hits[i].Normal;
            found = true;
        }
        hits.Clear();
        return found;
    }
}
