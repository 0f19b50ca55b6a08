using Engine;
using Game.Audio;

namespace Game.Battle;

/// <summary>
/// The thud of a limp figure landing. Every ragdoll body carries one, but they share one gate: six limbs
/// striking the ground in the same instant are one landing, so the figure sounds once per
/// <see cref="Gap"/> seconds of game time, as loud as its hardest knock.
/// </summary>
public sealed class RagdollThud : Component
{
    /// <summary>Game seconds between two thuds of one figure.</summary>
    public const float Gap = 0.15f;
    /// <summary>Knocks slower than this (m/s) are a limb settling, not a landing.</summary>
    public const float QuietBelow = 2.5f;
    public const float FullAt = 14f;

    private sealed class Gate { public float last = float.NegativeInfinity; }

    private Gate gate = new();

    /// <summary>Gives every body of the ragdoll a shared thud (once; a second call changes nothing).</summary>
    public static void Attach(GameObject? ragdoll)
    {
        if (ragdoll == null) return;
        var shared = new Gate();
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
            if (body.GameObject.GetComponent<RagdollThud>() == null)
                body.GameObject.AddComponent(new RagdollThud { gate = shared });
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < QuietBelow || Time.GameTime - gate.last < Gap) return;
        gate.last = Time.GameTime;
        GameAudio.Impact(GameCue.RagdollThud, speed, QuietBelow, FullAt);
    }
}
