using Engine;
using Game.Battle;

namespace Game.Replays;

/// <summary>
/// The scene a kept battle is watched in: the game scene playing one recording back, slow motion on. What
/// it plays is handed over through <see cref="Play"/>, per runtime.
/// </summary>
public static class ReplayScene
{
    public const string SceneName = "Replay";

    private sealed class Pending { public ShotRecording? Recording; }

    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(SceneName, _ => GameScene.Build(new GameScene.Options
        {
            Replay = Runtime.Current.Service<Pending>().Recording,
            SlowMotion = true,
        }));

    /// <summary>Opens the replay scene at the end of this frame for a recording already checked against this build.</summary>
    public static void Play(ShotRecording recording)
    {
        Runtime.Current.Service<Pending>().Recording = recording;
        Runtime.Current.Scenes.LoadScene(SceneName);
    }
}
