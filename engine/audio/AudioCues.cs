namespace Engine;

/// <summary>
/// The sound of one runtime (<c>Runtime.Current.Service&lt;AudioCues&gt;()</c>): game code raises cues here
/// and never touches a device. It applies the player's sound and music settings and caps how many voices
/// of one clip sound at once: a voice counts as sounding for the clip's length (at its pitch) on the
/// unscaled clock, and a cue raised while all voices of its clip sound is dropped, so ten barrels going
/// up in one frame play as a few, never as a pile that clips.
/// </summary>
public sealed class AudioCues
{
    private readonly Dictionary<SoundClip, List<float>> voiceEnds = new();
    private SoundClip? music;

    public IAudioOutput Output { get; private set; } = new SilentAudio();

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    /// <summary>In [0, 1].</summary>
    public float SoundVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 0.5f;
    /// <summary>Whether the settings were set (the game applies the stored ones before its first cue).</summary>
    public bool Configured { get; private set; }

    /// <summary>Puts a device in place (the window host does when it opens one); the music goes on there.</summary>
    public void UseOutput(IAudioOutput output)
    {
        Output = output;
        voiceEnds.Clear();
        Output.Loop(music != null && MusicOn ? music : null, MusicVolume);
    }

    public void Configure(bool soundOn, float soundVolume, bool musicOn, float musicVolume)
    {
        SoundOn = soundOn;
        SoundVolume = Math.Clamp(soundVolume, 0f, 1f);
        MusicOn = musicOn;
        MusicVolume = Math.Clamp(musicVolume, 0f, 1f);
        Configured = true;
        Output.Loop(music != null && MusicOn ? music : null, MusicVolume);
    }

    /// <summary>Plays a clip unless sound is off or all its voices are sounding; true when a voice started.</summary>
    public bool Play(SoundClip clip, float volume = 1f, float pitch = 1f)
    {
        if (!SoundOn || SoundVolume <= 0f || volume <= 0f) return false;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        float now = Runtime.HasCurrent ? Runtime.Current.Clock.UnscaledTime : 0f;
        if (!voiceEnds.TryGetValue(clip, out var ends)) voiceEnds[clip] = ends = new List<float>(clip.MaxVoices);
        for (int i = ends.Count - 1; i >= 0; i--)
            if (ends[i] <= now) ends.RemoveAt(i);
        if (ends.Count >= clip.MaxVoices) return false;
        ends.Add(now + clip.Seconds / pitch);
        Output.Play(clip, Math.Clamp(volume, 0f, 1f) * SoundVolume, pitch);
        return true;
    }

    /// <summary>Played by every button a player clicks (the game sets it; none by default).</summary>
    public SoundClip? ClickSound { get; set; }

    public bool Click() => ClickSound != null && Play(ClickSound);

    /// <summary>Starts (or with null stops) the looping music track.</summary>
    public void PlayMusic(SoundClip? clip)
    {
        music = clip;
        Output.Loop(clip != null && MusicOn ? clip : null, MusicVolume);
    }

    /// <summary>Voices of the clip sounding now.</summary>
    public int Sounding(SoundClip clip)
    {
        float now = Runtime.HasCurrent ? Runtime.Current.Clock.UnscaledTime : 0f;
        return voiceEnds.TryGetValue(clip, out var ends) ? ends.Count(end => end > now) : 0;
    }
}
