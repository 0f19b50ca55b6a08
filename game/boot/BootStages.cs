using Korvo.App;

namespace Game.Boot;

/// <summary>The shooter's names for the start-up's stages (<see cref="StartupStages"/> logs and keeps them).</summary>
public static class BootStages
{
    public static double SinceProcessStartMs => StartupStages.SinceProcessStartMs;

    public const string Playable = StartupStages.Playable;
    /// <summary>The first frame of the loading screen has been presented (the window's host marks it).</summary>
    public const string LoadingScreenShown = StartupStages.LoadingScreenShown;

    public static void Mark(string stage) => StartupStages.Mark(stage);
}
