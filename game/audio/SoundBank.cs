using Engine;
using static Engine.Synth;

namespace Game.Audio;

/// <summary>
/// The recipes of the game's sounds: every clip is built from tones and seeded noise when first asked
/// for and then kept, the same samples on every run. Voice caps: loud, frequent cues (explosions,
/// hits, thuds) get a few voices, one-off cues (jingles) one.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<IReadOnlyDictionary<GameCue, SoundClip>> clips = new(BuildAll);

    public static SoundClip Get(GameCue cue) => clips.Value[cue];

    public static IReadOnlyDictionary<GameCue, SoundClip> All => clips.Value;

    /// <summary>
    /// Starts making every clip on a worker thread (they take a tenth of a second or so), so a window can be opened
    /// meanwhile; the first <see cref="Get"/> waits for the rest. The clips are the same wherever they are made.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (!clips.IsValueCreated) Task.Run(() => _ = clips.Value);
    }

    private static IReadOnlyDictionary<GameCue, SoundClip> BuildAll() => Enum.GetValues<GameCue>().ToDictionary(c => c, Build);

    /// <summary>Makes the cue's clip anew (the bank keeps the first one it makes of each).</summary>
    public static SoundClip Build(GameCue cue) => cue switch
    {
        GameCue.FireBazooka => Clip(cue, FireBazooka(), 3),
        GameCue.FireGrenade => Clip(cue, FireGrenade(), 3),
        GameCue.FireShotgun => Clip(cue, FireShotgun(), 3),
        GameCue.RocketWhoosh => Clip(cue, RocketWhoosh(), 3),
        GameCue.Explosion => Clip(cue, Explosion(), 4),
        GameCue.BarrelBlast => Clip(cue, BarrelBlast(), 3),
        GameCue.GrenadeBounce => Clip(cue, GrenadeBounce(), 3),
        GameCue.TrampolineBoing => Clip(cue, TrampolineBoing(), 2),
        GameCue.Hit => Clip(cue, Hit(), 4),
        GameCue.RagdollThud => Clip(cue, RagdollThud(), 4),
        GameCue.UiClick => Clip(cue, UiClick(), 2),
        GameCue.WinJingle => Clip(cue, WinJingle(), 1),
        GameCue.LoseSting => Clip(cue, LoseSting(), 1),
        GameCue.Music => Clip(cue, MusicLoop(), 1),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no recipe for this cue"),
    };

    // The fade at the ends can shave a sharp attack; the clip keeps the loudness its recipe gave it.
    private static SoundClip Clip(GameCue cue, float[] samples, int voices)
    {
        float peak = samples.Max(MathF.Abs);
        return new(cue.ToString(), Normalize(Declick(samples), peak), voices);
    }

    // A thump and a hiss of air: the tube's back-blast.
    private static float[] FireBazooka()
    {
        var s = Envelope(Tone(Wave.Sine, 140, 50, 0.35f), 0.003f);
        MixInto(s, Envelope(LowPass(Noise(0.3f, 11), 3000, 500), 0.002f), 0, 0.6f);
        return Normalize(s, 0.8f);
    }

    // A hollow pop.
    private static float[] FireGrenade()
    {
        var s = Envelope(Tone(Wave.Triangle, 420, 160, 0.16f), 0.002f, curve: 8f);
        MixInto(s, Envelope(LowPass(Noise(0.08f, 12), 2000, 600), 0.001f), 0, 0.4f);
        return Normalize(s, 0.7f);
    }

    // A sharp crack with a short tail.
    private static float[] FireShotgun()
    {
        var s = Envelope(LowPass(Noise(0.4f, 13), 9000, 700), 0.001f, curve: 9f);
        MixInto(s, Envelope(Tone(Wave.Sine, 110, 60, 0.2f), 0.002f), 0, 0.7f);
        return Normalize(s, 0.85f);
    }

    // Filtered noise that swells and fades as the rocket passes.
    private static float[] RocketWhoosh()
    {
        var s = LowPass(Noise(0.7f, 14), 600, 2400);
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Sin(MathF.PI * i / s.Length);
        return Normalize(s, 0.5f);
    }

    // A boom: low sine drop under rumbling noise. Bigger blasts play it lower and louder.
    private static float[] Explosion()
    {
        var s = Envelope(LowPass(Noise(1.4f, 15), 2500, 120), 0.004f, curve: 5f);
        MixInto(s, Envelope(Tone(Wave.Sine, 90, 30, 0.9f), 0.003f, curve: 4f), 0, 0.9f);
        return Normalize(s, 0.9f);
    }

    // The boom with a metal clang on top.
    private static float[] BarrelBlast()
    {
        var s = Explosion();
        var clang = Envelope(Tone(Wave.Square, 620, 540, 0.3f), 0.001f, curve: 9f);
        LowPass(clang, 3000, 1200);
        MixInto(s, clang, 0, 0.25f);
        return Normalize(s, 0.9f);
    }

    // A small metal tick.
    private static float[] GrenadeBounce()
    {
        var s = Envelope(Tone(Wave.Triangle, 1800, 1500, 0.07f), 0.0005f, curve: 10f);
        MixInto(s, Envelope(Noise(0.03f, 16), 0.0005f, curve: 10f), 0, 0.3f);
        return Normalize(s, 0.5f);
    }

    // A rising springy wobble.
    private static float[] TrampolineBoing()
    {
        var s = Tone(Wave.Sine, 180, 420, 0.45f);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.75f + 0.25f * MathF.Sin(MathF.Tau * 18f * i / SoundClip.DefaultSampleRate);
        return Normalize(Envelope(s, 0.005f, curve: 4f), 0.7f);
    }

    // A dull smack.
    private static float[] Hit()
    {
        var s = Envelope(LowPass(Noise(0.15f, 17), 1800, 300), 0.001f, curve: 8f);
        MixInto(s, Envelope(Tone(Wave.Sine, 180, 90, 0.12f), 0.001f), 0, 0.8f);
        return Normalize(s, 0.7f);
    }

    // A body landing: a soft low bump.
    private static float[] RagdollThud()
    {
        var s = Envelope(Tone(Wave.Sine, 95, 55, 0.2f), 0.002f, curve: 7f);
        MixInto(s, Envelope(LowPass(Noise(0.1f, 18), 800, 200), 0.001f), 0, 0.5f);
        return Normalize(s, 0.6f);
    }

    // A short tick for buttons.
    private static float[] UiClick() => Normalize(Envelope(Tone(Wave.Square, 1400, 900, 0.04f), 0.0005f, curve: 9f), 0.35f);

    // Up a major arpeggio: C E G C.
    private static float[] WinJingle()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var s = Silence(1.2f);
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.6f : 0.2f;
            var n = Envelope(Tone(Wave.Triangle, notes[i], notes[i], len), 0.005f, curve: 4f);
            MixInto(n, Envelope(Tone(Wave.Sine, notes[i] * 2, notes[i] * 2, len), 0.005f, curve: 5f), 0, 0.3f);
            MixInto(s, n, At(0.15f * i));
        }
        return Normalize(s, 0.6f);
    }

    // Down two steps and a low held note.
    private static float[] LoseSting()
    {
        float[] notes = { 392f, 349.23f, 261.63f };
        var s = Silence(1.3f);
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.8f : 0.25f;
            var n = Envelope(Tone(Wave.Saw, notes[i], notes[i] * (i == notes.Length - 1 ? 0.97f : 1f), len), 0.01f, curve: 3f);
            LowPass(n, 1600, 700);
            MixInto(s, n, At(0.25f * i));
        }
        return Normalize(s, 0.55f);
    }

    // Eight bars of a soft bass and plucked chord line at 100 beats a minute, looping cleanly.
    private static float[] MusicLoop()
    {
        const float beat = 0.6f;
        float[][] chords =
        {
            new[] { 130.81f, 164.81f, 196.00f }, // C
            new[] { 110.00f, 130.81f, 164.81f }, // Am
            new[] { 87.31f, 110.00f, 130.81f },  // F
            new[] { 98.00f, 123.47f, 146.83f },  // G
        };
        int bars = 8;
        var s = Silence(bars * 4 * beat);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            var bass = Envelope(Tone(Wave.Sine, chord[0] / 2, chord[0] / 2, 4 * beat * 0.95f), 0.02f, curve: 2f);
            MixInto(s, bass, At(barStart), 0.5f);
            for (int b = 0; b < 8; b++)
            {
                float f = chord[b % 3] * 2;
                var pluck = Envelope(Tone(Wave.Triangle, f, f, beat * 0.45f), 0.003f, curve: 6f);
                MixInto(s, pluck, At(barStart + b * beat / 2), 0.18f);
            }
        }
        return Normalize(s, 0.5f);
    }
}
