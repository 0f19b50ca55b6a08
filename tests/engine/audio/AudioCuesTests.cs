/*
 * Checks which sound cues reach the audio output and at what volume. The AudioCues service comes
 * from a test host's runtime and its output is a SilentAudio, which records plays instead of
 * sounding them. Tests play short synthesised beeps, step the host to let them run out, and read
 * the recorded list or the looping clip.
 */
using Engine;
using Tests.Support;
using Xunit;

namespace Engine.Tests.Audio;

/// <summary>The runtime's sound cues: settings, voices per clip on the unscaled clock, the button click.</summary>
public class AudioCuesTests
{
    /// <summary>
    /// Every clip has the name "beep", which is what the output records; voices caps how many may
    /// sound at once.
    /// </summary>
    private static SoundClip Beep(float seconds, int voices) =>
        new("beep", Synth.Envelope(Synth.Tone(Synth.Wave.Sine, 440, 440, seconds), 0.001f), voices);

    [Fact]
    public void A_clip_sounds_at_most_its_voices_at_once_and_frees_them_when_it_has_played()
    {
        using var host = new TestHost("audio-voices");
        var cues = host.Runtime.Service<AudioCues>();
        var output = (SilentAudio)cues.Output;
        var beep = Beep(0.5f, voices: 2);

        Assert.Equal(new[] { true, true, false }, new[] { cues.Play(beep), cues.Play(beep), cues.Play(beep) });
        Assert.Equal(2, cues.Sounding(beep));
        // 0.3 s is still inside the 0.5 s clip, so both voices are taken. The next 0.3 s makes 0.6
        // and frees them.
        host.StepSeconds(0.3f);
        Assert.False(cues.Play(beep));
        host.StepSeconds(0.3f);
        Assert.Equal(0, cues.Sounding(beep));
        // At double pitch a voice lasts half as long.
        Assert.True(cues.Play(beep, pitch: 2f));
        host.StepSeconds(0.3f);
        Assert.Equal(0, cues.Sounding(beep));
        // Two plays at the start and the pitched one; refused plays never reach the output.
        Assert.Equal(3, output.Played.Count);
    }

    /// <summary>
    /// The heard volume is sound volume times cue volume, 0.5 × 0.8 = 0.4. A heard value of -1
    /// means that nothing may be played at all, not even at volume zero.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.8f, 0.4f)]
    [InlineData(true, 0f, 0.8f, -1f)]
    [InlineData(false, 1f, 0.8f, -1f)]
    public void Sound_settings_scale_or_silence_every_cue(bool soundOn, float soundVolume, float cueVolume, float heard)
    {
        using var host = new TestHost("audio-settings");
        var cues = host.Runtime.Service<AudioCues>();
        var output = (SilentAudio)cues.Output;
        cues.Configure(soundOn, soundVolume, musicOn: true, musicVolume: 0.5f);
        cues.Play(Beep(0.1f, 1), cueVolume);
        if (heard < 0) Assert.Empty(output.Played);
        else Assert.Equal(heard, output.Played.Single().Volume, 3);
    }

    [Fact]
    public void A_clicked_button_plays_the_click_sound_and_music_follows_its_setting()
    {
        using var host = new TestHost("audio-click");
        var cues = host.Runtime.Service<AudioCues>();
        var output = (SilentAudio)cues.Output;
        var button = new GameObject("Button").AddComponent<Button>();
        button.OnPointerClick(new PointerEventData());
        // Without a click sound set, a click is silent and not an error.
        Assert.Empty(output.Played);
        cues.ClickSound = Beep(0.05f, 1);
        button.OnPointerClick(new PointerEventData());
        Assert.Equal("beep", output.Played.Single().Clip);

        var music = Beep(1f, 1);
        cues.PlayMusic(music);
        Assert.Equal("beep", output.Looping);
        // Turning music off stops the loop already running, with no further call needed.
        cues.Configure(true, 1f, musicOn: false, musicVolume: 0.5f);
        Assert.Null(output.Looping);
    }
}
