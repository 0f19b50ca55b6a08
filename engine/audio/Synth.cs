namespace Engine;

/// <summary>
/// Small building blocks for sounds made in code: tones, noise, envelopes, a low-pass filter and mixing,
/// all on plain sample buffers. Noise comes from a seeded generator, so a recipe gives the same samples
/// on every run and machine.
/// </summary>
public static class Synth
{
    public enum Wave { Sine, Square, Triangle, Saw }

    public static float[] Silence(float seconds, int rate = SoundClip.DefaultSampleRate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>
    /// A tone whose frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>;
    /// the phase is accumulated so the glide has no clicks.
    /// </summary>
    public static float[] Tone(Wave wave, float fromHz, float toHz, float seconds, int rate = SoundClip.DefaultSampleRate)
    {
        var s = Silence(seconds, rate);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)s.Length;
            double hz = fromHz * Math.Pow(toHz / fromHz, t);
            phase += hz / rate;
            double p = phase - Math.Floor(phase);
            s[i] = wave switch
            {
                Wave.Sine => (float)Math.Sin(p * Math.Tau),
                Wave.Square => p < 0.5 ? 1f : -1f,
                Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
                _ => (float)(2 * p - 1),
            };
        }
        return s;
    }

    /// <summary>White noise from a fixed seed (xorshift), so it is the same on every run.</summary>
    public static float[] Noise(float seconds, uint seed, int rate = SoundClip.DefaultSampleRate)
    {
        var s = Silence(seconds, rate);
        uint x = seed == 0 ? 2463534242u : seed;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s[i] = x / (float)uint.MaxValue * 2f - 1f;
        }
        return s;
    }

    /// <summary>One-pole low-pass whose cut-off glides from <paramref name="fromHz"/> to <paramref name="toHz"/> (in place).</summary>
    public static float[] LowPass(float[] s, float fromHz, float toHz, int rate = SoundClip.DefaultSampleRate)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t);
            float a = 1f - MathF.Exp(-MathF.Tau * hz / rate);
            y += a * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    /// <summary>Attack to full over <paramref name="attack"/> seconds, then an exponential fall to about -60 dB at the end (in place).</summary>
    public static float[] Envelope(float[] s, float attack, int rate = SoundClip.DefaultSampleRate, float curve = 6.9f)
    {
        int a = Math.Max(1, (int)(attack * rate));
        for (int i = 0; i < s.Length; i++)
        {
            float gain = i < a ? i / (float)a : MathF.Exp(-curve * (i - a) / Math.Max(1f, s.Length - a));
            s[i] *= gain;
        }
        return s;
    }

    /// <summary>Multiplies every sample (in place).</summary>
    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from sample <paramref name="offset"/> on (clipped to the buffer).</summary>
    public static float[] MixInto(float[] into, float[] part, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < part.Length && offset + i < into.Length; i++)
            if (offset + i >= 0) into[offset + i] += part[i] * gain;
        return into;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max <= 0 ? s : Gain(s, peak / max);
    }

    /// <summary>A short fade at both ends so a clip starts and stops without a click.</summary>
    public static float[] Declick(float[] s, float seconds = 0.004f, int rate = SoundClip.DefaultSampleRate)
    {
        int n = Math.Min(s.Length / 2, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
        return s;
    }

    /// <summary>Seconds as a sample count.</summary>
    public static int At(float seconds, int rate = SoundClip.DefaultSampleRate) => (int)(seconds * rate);
}
