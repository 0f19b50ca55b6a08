/*
 * Checks the generated clips themselves and the way GameAudio plays them. The clip test builds
 * every cue without a host and measures its samples. The other tests start a host, whose audio
 * output is a SilentAudio that lists what was played, so volume, pitch and the number of voices
 * can be read back without a sound device.
 */
using Engine;
using Game.Audio;
using GameConstants;
using Tests.Support;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>The game's sounds, made in code, and the one call game code raises them through.</summary>
public class SoundBankTests
{
    /// <summary>
    /// The cues come from the enum, so a newly added one is held to the same limits without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> Cues => Enum.GetValues<GameCue>().Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_bounded_audible_click_free_and_the_same_on_every_build(GameCue cue)
    {
        var clip = SoundBank.Build(cue);
        // A second build must match sample for sample, which rules out unseeded randomness in a
        // clip.
        var again = SoundBank.Build(cue);
        Assert.Equal(clip.Samples, again.Samples);

        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{cue}: sample {s}"));
        float peak = clip.Samples.Max(MathF.Abs);
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        // The upper limit leaves room below full scale, and the lower one rejects a clip that is
        // too faint.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.01, $"{cue}: rms {rms:0.0000} is next to silence");
        // Starting and ending at rest: no click when a voice starts or is cut.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{cue} starts or ends off zero");
        Assert.InRange(clip.Seconds, 0.02f, cue == GameCue.Music ? 30f : 2f);
    }

    [Fact]
    public void A_bigger_blast_sounds_louder_and_lower_and_a_burst_in_one_frame_is_capped()
    {
        using var host = new TestHost("sound-bank");
        var cues = Runtime.Current.Service<AudioCues>();
        var silent = Assert.IsType<SilentAudio>(cues.Output);

        Assert.True(GameAudio.Explosion(1.2f));
        Assert.True(GameAudio.Explosion(3.5f));
        var (small, big) = (silent.Played[0], silent.Played[1]);
        Assert.True(big.Volume > small.Volume && big.Pitch < small.Pitch, $"small {small}, big {big}");

        // Ten barrels in one frame: only the clip's voices sound, the rest are dropped.
        for (int i = 0; i < 10; i++) GameAudio.Explosion(3.5f, barrel: true);
        Assert.Equal(SoundBank.Get(GameCue.BarrelBlast).MaxVoices, silent.Played.Count(p => p.Clip == nameof(GameCue.BarrelBlast)));
    }

    [Fact]
    public void The_stored_sound_setting_mutes_the_cues_and_the_volume_scales_them()
    {
        using var host = new TestHost("sound-prefs");
        GamePlayerPrefs.SetInt(SoundPreferences.SoundKey, 0);
        var silent = (SilentAudio)Runtime.Current.Service<AudioCues>().Output;
        // With the stored switch at 0, Play reports false and nothing reaches the output.
        Assert.False(GameAudio.Play(GameCue.Hit));
        Assert.Empty(silent.Played);

        SoundPreferences.Set(soundOn: true, soundVolume: 0.5f, musicOn: false, musicVolume: 0.3f);
        Assert.True(GameAudio.Play(GameCue.Hit, 0.8f));
        // The cue's own volume is multiplied by the stored one: 0.8 x 0.5 = 0.4.
        Assert.Equal(0.4f, silent.Played.Single().Volume, 3);
        GameAudio.StartMusic();
        // Music has its own switch, so it stays off although sounds are on and its volume is above
        // zero.
        Assert.Null(silent.Looping);
    }
}
