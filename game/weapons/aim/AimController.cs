using Engine;

namespace Game.Weapons;

/// <summary>The character's arm pose: drives the animator float "Aim" (0 arm down, 1 arm up).</summary>
public sealed class AimController : Component
{
    public const string AimParameter = "Aim";

    public Animator? animator;

    /// <summary>
    /// Sets "Aim" and applies the pose at once (the animator otherwise poses after the frame's
    /// updates), so the preview drawn this frame and a shot on the next release use the new barrel.
    /// </summary>
    public void AimWithDelta(float aimDelta)
    {
        if (animator == null) return;
        animator.SetFloat(AimParameter, aimDelta);
        if (animator.IsActiveAndEnabled) animator.Update(0f);
    }

    public void Die()
    {
    }
}
