using Engine;
using Korvo.App;

namespace App;

/// <summary>
/// Where the program's scenes are registered. Returns the name of the scene to open first: the loading
/// scene, which boots into the game scene (level N with --level N).
/// </summary>
public static class SceneSetup
{
    public const string Sandbox = "Sandbox";
    public const string GameScene = global::Game.Battle.GameScene.SceneName;
    /// <summary>The weapons sandbox: aim, preview and fire against enemies on ledges ("--level sandbox").</summary>
    public const string WeaponsSandbox = Game.Sandbox.WeaponsSandbox.SceneName;

    /// <summary>A bare level without the battle around it ("--scene Level --level N"); level 1 when the table lacks the number.</summary>
    public const string Level = "Level";

    public static string Register(Runtime runtime, LaunchOptions options, ShooterFlags flags)
    {
        runtime.Scenes.Register(GameScene, scene => global::Game.Battle.GameScene.Build(new() { Level = flags.Level, Setup = flags.Setup, AdsAnswer = flags.AdsResultGiven ? flags.AdsResult : null, Replay = flags.Replay, SlowMotion = !options.Headless && (options.Frames == null || flags.Replay != null) }));
        runtime.Scenes.Register(Level, scene => BuildLevel(flags.Level ?? 1));
        runtime.Scenes.Register(Game.Sandbox.ExplosionSandbox.SceneName, scene => Game.Sandbox.ExplosionSandbox.Build());
        runtime.Scenes.Register(Sandbox, scene => Game.Sandbox.SandboxScene.Build(scene));
        runtime.Scenes.Register(WeaponsSandbox, scene => Game.Sandbox.WeaponsSandbox.Build(scene));
        runtime.Scenes.Register(Game.Ads.Lab.AdsLab.SceneName, Game.Ads.Lab.AdsLab.Build);
        runtime.Scenes.Register(Korvo.UI.UiGallery.SceneName, _ => Korvo.UI.UiGallery.Build());
        Korvo.Demo.DemoScenes.Register(runtime);
        Game.Boot.BootScene.Register(runtime);
        Game.Replays.ReplayScene.Register(runtime);
        return flags.Replay != null ? GameScene : Game.Boot.BootScene.SceneName;
    }

    private static void BuildLevel(int number)
    {
        if (Game.Battle.LevelScene.Build(number) != null) return;
        Log.Warning($"Level {number} could not be built; opening level 1 instead");
        foreach (var root in Runtime.Current.Scenes.Active.RootObjects.ToList()) GameObject.DestroyImmediate(root);
        Game.Battle.LevelScene.Build(1);
    }
}
