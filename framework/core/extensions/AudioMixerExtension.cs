namespace Korvo.Extension;

/// <summary>An audio mixer's exposed parameters, in decibels for volumes.</summary>
public interface IAudioMixer
{
    bool SetFloat(string name, float value);
    bool GetFloat(string name, out float value);
}

/// <summary>
/// A plain set of exposed mixer parameters; the audio output reads its group volumes from here.
/// Unknown names are accepted when set (a parameter is exposed by being set) and unreadable until then.
/// </summary>
public sealed class AudioMixer : IAudioMixer
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public bool SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return false;
        parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name ?? "", out value);
}

/// <summary>
/// Linear volume 0..1 to and from a mixer parameter in decibels: 0..1 maps linearly onto -30..0 dB,
/// and silence (0 or below) is -80 dB, the mixer's floor.
/// </summary>
public static class AudioMixerExtension
{
    public const float MinDb = -30f;
    public const float SilentDb = -80f;

    public static void SetVolume(this IAudioMixer mixer, string name, float volume)
    {
        float db = volume > 0 ? MinDb + (0f - MinDb) * Math.Clamp(volume, 0f, 1f) : SilentDb;
        mixer.SetFloat(name, db);
    }

    /// <summary>A parameter that cannot be read counts as 0 dB (full volume).</summary>
    public static float GetVolume(this IAudioMixer mixer, string name)
    {
        if (!mixer.GetFloat(name, out float db)) db = 0f;
        return db <= MinDb ? 0f : (db - MinDb) / (0f - MinDb);
    }
}
