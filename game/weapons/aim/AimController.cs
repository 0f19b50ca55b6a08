using Engine;

namespace Game.Weapons;

/// <summary>The character's arm pose: drives the animator float "Aim" (0 arm down, 1 arm up).</summary>
public sealed class AimController : Component
{
    public const string AimParameter = "Aim";

    public Animator? animator;

    public void AimWithDelta(float aimDelta) => animator?.SetFloat(AimParameter, aimDelta);

    public void Die()
    {
    }
}
