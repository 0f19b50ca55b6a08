using Engine;

namespace App;

/// <summary>
/// Where the program's scenes are registered. The game registers its scenes here when it lands;
/// until then the program opens the sandbox. Returns the name of the scene to open first.
/// </summary>
public static class SceneSetup
{
    public const string Sandbox = "Sandbox";

    public static string Register(Runtime runtime, LaunchOptions options)
    {
        runtime.Scenes.Register(Sandbox, scene => SandboxScene.Build(scene, options));
        return Sandbox;
    }
}
