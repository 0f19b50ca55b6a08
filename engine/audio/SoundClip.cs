namespace Engine;

/// <summary>
/// A sound held as mono samples in [-1, 1] at <see cref="SampleRate"/>. Clips are made in code (see
/// <see cref="Synth"/>), so the game ships no audio files. <see cref="MaxVoices"/> is how many copies of
/// the clip may sound at once: a burst of explosions in one frame plays a few, never a pile that clips.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    public SoundClip(string name, float[] samples, int maxVoices = 4, int sampleRate = DefaultSampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException($"Sound clip '{name}' has no samples", nameof(samples));
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), $"Sound clip '{name}' needs at least one voice");
        Name = name;
        Samples = samples;
        MaxVoices = maxVoices;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int MaxVoices { get; }
    public int SampleRate { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The samples as signed 16-bit PCM, as sound devices take them.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
