using Engine;

namespace Game.Battle;

/// <summary>
/// How a combatant goes limp, the same for the player and the enemies: the ragdoll comes on, the living
/// body's collider goes off and its body stops being kinematic, the visible bones start following the
/// ragdoll (whose landings thud), blood bursts, and then whoever listens to the death hears of it (last, so a listener sees the
/// figure already limp).
/// </summary>
public static class RagdollDeath
{
    public static void GoLimp(GameObject? ragdoll, Collider2D? livingCollider, Rigidbody2D? livingBody, CopyMotionCenter? copyMotion,
        ParticleSystem? blood, Action? onDie)
    {
        ragdoll?.SetActive(true);
        RagdollThud.Attach(ragdoll);
        if (livingCollider != null) livingCollider.Enabled = false;
        if (livingBody != null) livingBody.IsKinematic = false;
        if (copyMotion != null) copyMotion.active = true;
        blood?.Play();
        onDie?.Invoke();
    }
}
