using Engine;

namespace App;

/// <summary>
/// Where the program's scenes are registered. The game registers its scenes here when it lands;
/// until then the program opens the sandbox. Returns the name of the scene to open first.
/// </summary>
public static class SceneSetup
{
    public const string Sandbox = "Sandbox";
    /// <summary>The weapons sandbox: aim, preview and fire against enemies on ledges ("--level sandbox").</summary>
    public const string WeaponsSandbox = Game.Weapons.WeaponsSandbox.SceneName;

    public static string Register(Runtime runtime, LaunchOptions options)
    {
        runtime.Scenes.Register(Game.Weapons.ExplosionSandbox.SceneName, scene => Game.Weapons.ExplosionSandbox.Build());
        runtime.Scenes.Register(Sandbox, scene => SandboxScene.Build(scene, options));
        runtime.Scenes.Register(WeaponsSandbox, scene => Game.Weapons.WeaponsSandbox.Build(scene));
        return Sandbox;
    }
}
