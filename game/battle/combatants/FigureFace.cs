using Engine;

namespace Game.Battle;

/// <summary>
/// A figure's eye, which shows how it fares: open, wide while the player aims (and while an enemy is
/// terrified), a cross once it is dead. The three looks are built once and switched, so a change of
/// look costs nothing a frame; the look is set after the frame's poses (late update).
/// </summary>
public sealed class FigureFace : Component
{
    /// <summary>Seconds after the last aim that the player's eye stays wide (the aim is called every frame a finger holds).</summary>
    public const float AimLinger = 0.15f;

    public GameObject? eyeOpen, eyeWide, eyeCrossed;
    public CharacterController? player;
    public EnemyController? enemy;
    public Animator? animator;

    public enum Look { Open, Wide, Crossed }

    public Look Shown { get; private set; } = (Look)(-1);

    protected override void LateUpdate()
    {
        var look = Dead ? Look.Crossed : Startled ? Look.Wide : Look.Open;
        if (look == Shown) return;
        Shown = look;
        eyeOpen?.SetActive(look == Look.Open);
        eyeWide?.SetActive(look == Look.Wide);
        eyeCrossed?.SetActive(look == Look.Crossed);
    }

    private bool Dead => player != null ? !player.IsAlive : enemy != null && !enemy.IsAlive;

    private bool Startled =>
        (player != null && player.aimedAt >= 0f && Time.GameTime - player.aimedAt < AimLinger) ||
        (animator != null && animator.GetBool(EnemyTerrified.TerrifiedParameter));
}
