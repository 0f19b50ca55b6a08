using Engine;

namespace Game.Audio;

/// <summary>
/// The one call game code makes for a sound: <c>GameAudio.Play(GameCue.UiClick)</c>. It goes to the
/// runtime's <see cref="AudioCues"/>, which is silent in headless runs and tests; the window host gives it
/// a device. The first call of a run applies the stored sound and music preferences.
/// </summary>
public static class GameAudio
{
    public static bool Play(GameCue cue, float volume = 1f, float pitch = 1f)
    {
        if (!Runtime.HasCurrent) return false;
        return Cues.Play(SoundBank.Get(cue), volume, pitch);
    }

    /// <summary>An explosion scaled by its blast radius (metres): bigger ones louder and lower.</summary>
    public static bool Explosion(float radius, bool barrel = false)
    {
        float size = Math.Clamp(radius / 2.5f, 0.4f, 2f);
        return Play(barrel ? GameCue.BarrelBlast : GameCue.Explosion, Math.Clamp(0.55f + 0.3f * size, 0f, 1f), 1.25f / MathF.Sqrt(size + 0.56f));
    }

    /// <summary>A knock whose loudness follows the speed of the impact (m/s); gentle touches stay quiet.</summary>
    public static bool Impact(GameCue cue, float speed, float quietBelow = 1.5f, float fullAt = 10f)
    {
        if (speed < quietBelow) return false;
        return Play(cue, Math.Clamp((speed - quietBelow) / (fullAt - quietBelow), 0.15f, 1f));
    }

    /// <summary>
    /// Readies the sound of a run with a window: the stored settings, the click of every button, the
    /// music loop. Cues raised before it still play (with the stored settings).
    /// </summary>
    public static void Install()
    {
        var cues = Cues;
        cues.ClickSound = SoundBank.Get(GameCue.UiClick);
        StartMusic();
    }

    /// <summary>Starts the music loop (if the player has music on).</summary>
    public static void StartMusic()
    {
        if (Runtime.HasCurrent) Cues.PlayMusic(SoundBank.Get(GameCue.Music));
    }

    private static AudioCues Cues
    {
        get
        {
            var cues = Runtime.Current.Service<AudioCues>();
            if (!cues.Configured) SoundPreferences.Apply(cues);
            return cues;
        }
    }
}
