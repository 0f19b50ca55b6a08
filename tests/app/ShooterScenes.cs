using Engine;

namespace App.Tests;

/// <summary>Registers the shooter's scenes as the program does for a command line.</summary>
internal static class ShooterScenes
{
    public static string Register(Runtime runtime, string[] args)
    {
        var (options, flags) = ShooterFlags.Parse(args);
        return SceneSetup.Register(runtime, options, flags);
    }
}
