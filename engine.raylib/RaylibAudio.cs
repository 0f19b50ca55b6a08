using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Plays the runtime's sound clips through raylib's audio device. Each clip is loaded once, the first time
/// it is played, with one alias per voice it may use (its MaxVoices), so several copies overlap without
/// reloading. Music is one looping clip, started again whenever it ends. Without an audio device (a
/// headless box, CI under Xvfb) <see cref="TryOpen"/> logs one line and the runtime stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Voices> loaded = new();
    private SoundClip? loopClip;
    private Voices? loop;
    private float loopVolume;
    private bool open;

    private RaylibAudio() { }

    /// <summary>Opens the device and routes the runtime's cues to it; null (and one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(Runtime runtime)
    {
        if (!DeviceLikely(out var why))
        {
            Log.Info($"audio: no audio device ({why}); running silent");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no audio device; running silent");
            return null;
        }
        Log.Info("audio: playing through the default sound device");
        var audio = new RaylibAudio { open = true };
        runtime.Service<AudioCues>().UseOutput(audio);
        return audio;
    }

    /// <summary>
    /// Whether a sound device or server can be there. On Linux, with no sound card node and no PulseAudio or
    /// PipeWire socket, opening the device would only fill the console with the sound library's complaints.
    /// </summary>
    public static bool DeviceLikely(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        reason = "no sound card under /dev/snd and no PulseAudio or PipeWire server";
        return false;
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        if (!open) return;
        var v = Load(clip);
        var sound = v.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Loop(SoundClip? clip, float volume)
    {
        if (!open) return;
        if (loop != null && !ReferenceEquals(clip, loopClip)) Raylib.StopSound(loop.Base);
        loopClip = clip;
        loop = clip == null ? null : Load(clip);
        loopVolume = volume;
        if (loop != null) Raylib.SetSoundVolume(loop.Base, volume);
    }

    public void Update()
    {
        if (!open || loop == null) return;
        if (!Raylib.IsSoundPlaying(loop.Base))
        {
            Raylib.SetSoundVolume(loop.Base, loopVolume);
            Raylib.PlaySound(loop.Base);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var v in loaded.Values) v.Unload();
        loaded.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    private unsafe Voices Load(SoundClip clip)
    {
        if (loaded.TryGetValue(clip, out var v)) return v;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's buffer
        }
        v = new Voices(sound, clip.MaxVoices);
        loaded[clip] = v;
        return v;
    }

    /// <summary>A loaded clip and its aliases, handed out in turn (the cue layer already capped how many sound).</summary>
    private sealed class Voices
    {
        private readonly Sound[] aliases;
        private int next;

        public Voices(Sound sound, int count)
        {
            Base = sound;
            aliases = new Sound[count];
            aliases[0] = sound;
            for (int i = 1; i < count; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        }

        public Sound Base { get; }

        public Sound Next()
        {
            // Prefer a voice that is free; otherwise the oldest in turn.
            for (int i = 0; i < aliases.Length; i++)
            {
                int k = (next + i) % aliases.Length;
                if (!Raylib.IsSoundPlaying(aliases[k])) { next = (k + 1) % aliases.Length; return aliases[k]; }
            }
            var s = aliases[next];
            next = (next + 1) % aliases.Length;
            return s;
        }

        public void Unload()
        {
            for (int i = 1; i < aliases.Length; i++) Raylib.UnloadSoundAlias(aliases[i]);
            Raylib.UnloadSound(Base);
        }
    }
}
