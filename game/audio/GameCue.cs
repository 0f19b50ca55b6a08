namespace Game.Audio;

/// <summary>The game's sound cues. Each has a clip made in code by <see cref="SoundBank"/>.</summary>
public enum GameCue
{
    FireBazooka,
    FireGrenade,
    FireShotgun,
    RocketWhoosh,
    Explosion,
    BarrelBlast,
    GrenadeBounce,
    TrampolineBoing,
    Hit,
    RagdollThud,
    UiClick,
    WinJingle,
    LoseSting,
    Music,
}
