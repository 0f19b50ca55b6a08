using Engine;
using GameConstants;

namespace Game.Audio;

/// <summary>
/// The player's sound and music settings, kept in the stored preferences beside the other plain keys:
/// "sound" and "music" (1 on, 0 off, default on) and "sound_volume" / "music_volume" (0 to 1).
/// </summary>
public static class SoundPreferences
{
    public const string SoundKey = "sound", MusicKey = "music", SoundVolumeKey = "sound_volume", MusicVolumeKey = "music_volume";
    public const float DefaultSoundVolume = 1f, DefaultMusicVolume = 0.4f;

    /// <summary>Sets the cues of the current runtime from the stored values.</summary>
    public static void Apply(AudioCues cues)
    {
        var prefs = Runtime.Current.Prefs;
        cues.Configure(
            GamePlayerPrefs.GetInt(SoundKey, 1) > 0, prefs.GetFloat(SoundVolumeKey, DefaultSoundVolume),
            GamePlayerPrefs.GetInt(MusicKey, 1) > 0, prefs.GetFloat(MusicVolumeKey, DefaultMusicVolume));
    }

    /// <summary>Stores new settings and applies them at once.</summary>
    public static void Set(bool soundOn, float soundVolume, bool musicOn, float musicVolume)
    {
        var prefs = Runtime.Current.Prefs;
        prefs.SetFloat(SoundVolumeKey, Math.Clamp(soundVolume, 0f, 1f));
        prefs.SetFloat(MusicVolumeKey, Math.Clamp(musicVolume, 0f, 1f));
        GamePlayerPrefs.SetInt(SoundKey, soundOn ? 1 : 0);
        GamePlayerPrefs.SetInt(MusicKey, musicOn ? 1 : 0); // saves the file, the volumes with it
        Apply(Runtime.Current.Service<AudioCues>());
    }
}
