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

    // The curtain fades in over this screen a few frames after the start: its bar and hint sit exactly where the
    // curtain's do, and the title and tagline stand above the curtain's "Loading...", so the hand-over reads as one
    // screen instead of two overlapping ones.
    private static ProgressBar BuildLoadingScreen()
    {
        var canvas = ViewBuilder.Canvas("Loading Screen", UiCanvasOrder.Hud);
        var bg = new GameObject("Background", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = new Color(0.1f, 0.14f, 0.25f);
        var title = ViewBuilder.Label(canvas.Transform, "Title", "Bazooka Ragdoll", 64, new Vector2(1000, 100), new Vector2(0.5f), new Vector2(0, 240), bold: true);
        title.GameObject.AddComponent(new ElementLanguage { m_key = "game_title", m_group = LanguageGroup.Name });
        var sub = ViewBuilder.Label(canvas.Transform, "Tagline", "Aim, fire, and watch them tumble.", 30, new Vector2(1000, 50), new Vector2(0.5f), new Vector2(0, 180));
        sub.Color = new Color(1, 1, 1, 0.8f);
        sub.GameObject.AddComponent(new ElementLanguage { m_key = "game_tagline", m_group = LanguageGroup.Description });
        var track = new GameObject("Bar", canvas.Transform).AddComponent<Image>();
        track.RectTransform.Place(new Vector2(0.5f), new Vector2(760, 30), new Vector2(0, 0));
        track.Color = new Color(1, 1, 1, 0.15f);
        track.CornerRadius = 15;
        var fill = new GameObject("Fill", track.Transform).AddComponent<Image>();
        fill.RectTransform.Stretch(4);
        fill.Color = new Color(1f, 0.72f, 0.2f);
        fill.CornerRadius = 11;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        var bar = track.GameObject.AddComponent(new ProgressBar { m_fill = fill, FillSpeed = 3f });
        var hint = ViewBuilder.Label(canvas.Transform, "Hint", "Drag anywhere to aim, release to fire.", 30, new Vector2(1000, 90), new Vector2(0.5f), new Vector2(0, -90));
        hint.Color = new Color(1, 1, 1, 0.85f);
        hint.GameObject.AddComponent(new ElementLanguage { m_key = "hint_aim" });
        return bar;
    }

    private static string ResolveQuietly(string wanted) => Runtime.Current.Scenes.IsRegistered(wanted) ? wanted : FallbackSceneName;
}
