namespace Engine;

/// <summary>
/// Where the sounds go. The window host installs the device (engine.raylib) when one opens; everywhere
/// else, tests and headless runs included, the <see cref="SilentAudio"/> default keeps them quiet.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts one voice of the clip; volume in [0, 1], pitch 1 = as made.</summary>
    void Play(SoundClip clip, float volume, float pitch);
    /// <summary>The one looping track (music): replaces the current one; null stops it.</summary>
    void Loop(SoundClip? clip, float volume);
    /// <summary>Called once a frame (keeps the loop going).</summary>
    void Update();
}

/// <summary>No device: plays nothing, but remembers what it was asked, for tests and logs.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<(string Clip, float Volume, float Pitch)> Played { get; } = new();
    public string? Looping { get; private set; }

    public void Play(SoundClip clip, float volume, float pitch) => Played.Add((clip.Name, volume, pitch));
    public void Loop(SoundClip? clip, float volume) => Looping = clip?.Name;
    public void Update() { }
}
