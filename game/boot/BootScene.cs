using System.Numerics;
using Code;
using Engine;
using Korvo.EventDispatcherSystem;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Korvo.SceneTransitionerSystem;
using Korvo.ToastSystem;
using Korvo.UI;
using Korvo.ViewAnimSystem;

namespace Game.Boot;

/// <summary>
/// The loading scene ("Loading", the program's first scene): a loading screen drawn from the first frame (the
/// game's title, a bar that fills as the boot's steps end, a hint, all in the current language), the per-run
/// services that outlive it (view timer, toast host, persistent event dispatcher, store service, the remote
/// values' manager; the ads facade comes up in LoadTav), the default scene transitioner whose curtain covers
/// the change, the playable signal, and the <see cref="LoadingScene"/> that runs the boot.
/// </summary>
public static class BootScene
{
    public const string SceneName = "Loading";
    public const string GameSceneName = "GameScene";
    /// <summary>Opened instead while no "GameScene" is registered in this build.</summary>
    public const string FallbackSceneName = "Level";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    /// <summary>The scene to open: the one asked for when registered, else the fallback (logged).</summary>
    public static string ResolveNextScene(string wanted)
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.IsRegistered(wanted)) return wanted;
        Log.Warning($"Boot: scene '{wanted}' is not registered in this build; opening '{FallbackSceneName}'");
        return FallbackSceneName;
    }

    public static LoadingScene Build()
    {
        BootStages.Mark("loading scene built");
        Game.Analytics.AnalyticsBootSteps.Wire();
        // Before any label asks for its text, so no label installs the language database on the main thread.
        LoadingScene.StartLanguage();
        CreateServices();
        var bar = BuildLoadingScreen();
        var transitioner = SceneTransitioner.Default;
        var go = new GameObject("LoadingScene");
        var loading = go.AddComponent(new LoadingScene
        {
            sceneTransitioner = transitioner,
            sceneTransitonerViewAnim = transitioner.m_viewAnimOfThis,
            progress = bar,
        });
        PlayableSignal.Create(ResolveQuietly(GameSceneName));
        return loading;
    }

    /// <summary>The kept-alive services of the run; each is a single instance, and a second copy destroys itself.</summary>
    public static void CreateServices()
    {
        Korvo.App.StartupSteps.CreateServices();
        BootSeams.Run("analytics services", BootSeams.InstallAnalytics);
    }

    // The curtain fades in over this screen a few frames after the start. The screen is drawn from the curtain's own
    // template (its gradient, the game's name and tagline, "Loading...", the bar and the hint line, each in the
    // curtain's place), so the hand-over is a plain fade of one picture over the same picture.
    private static ProgressBar BuildLoadingScreen()
    {
        var canvas = ViewBuilder.Canvas("Loading Screen", UiCanvasOrder.Hud);
        string curtain = SceneTransitionerSetting.Instance?.m_default ?? CurtainTemplates.SamplePath;
        var face = CurtainTemplates.BuildFace(canvas.Transform, UiTemplates.ParamsOf(curtain));
        face.Hint.Localize("hint_aim");
        return face.Bar;
    }

    private static string ResolveQuietly(string wanted) => Runtime.Current.Scenes.IsRegistered(wanted) ? wanted : FallbackSceneName;
}
