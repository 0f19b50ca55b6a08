/*
 * Registers a builder for each demo scene under its constant name, so Register must run before
 * LoadScene is asked for one of these names; each builder logs the name first, then builds the
 * screen.
 */
using Engine;

namespace Korvo.Demo;

/// <summary>The framework's demo scenes by name: "DemoSplash" opens "DemoHome", whose Play opens "DemoGamePlay".</summary>
public static class DemoScenes
{
    public const string Splash = "DemoSplash";
    public const string Home = "DemoHome";
    public const string GamePlay = "DemoGamePlay";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Splash, _ => { Log.Info("Demo scene: " + Splash); SceneDemoSplash.Build(); });
        runtime.Scenes.Register(Home, _ => { Log.Info("Demo scene: " + Home); SceneDemoHome.Build(); });
        runtime.Scenes.Register(GamePlay, _ => { Log.Info("Demo scene: " + GamePlay); SceneDemoGamePlay.Build(); });
    }
}
