using System.Collections;
using Engine;
using Korvo.Extension;

namespace Korvo.App;

/// <summary>
/// The start-up of a game, as the boot scene's one component (<see cref="Register"/>). In order, each step guarded
/// (one that throws is logged by name and the next runs, so the game always opens):
/// <list type="number">
/// <item>the framework's kept-alive services (<see cref="StartupSteps.CreateServices"/>), then the plan's
///   <see cref="StartupPlan.Services"/>;</item>
/// <item>the login (forced, the guest by default) and, beside it, the language install in the stored language;</item>
/// <item>wait for the login; log "Login status: True" or "False"; stage "login";</item>
/// <item>the plan's <see cref="StartupPlan.AfterLogin"/> (the records' start);</item>
/// <item>the plan's <see cref="StartupPlan.ServiceStarts"/>, each routine waited for; stage "services";</item>
/// <item>wait for the language install to end;</item>
/// <item>the first scene is loaded (stage "scene asked"), and once it is active the ready signal
///   (<see cref="StartupStages.Playable"/>) is marked.</item>
/// </list>
/// So the first scene, and every scene after it, is built after the login has finished: it reads the stored
/// values, never the defaults of a store not yet open.
/// </summary>
public sealed class StartupSequence : Component
{
    public StartupPlan? plan;

    public bool LoggedIn { get; private set; }

    /// <summary>Registers the boot scene <paramref name="sceneName"/>, which runs the plan.</summary>
    public static void Register(Runtime runtime, string sceneName, StartupPlan plan) =>
        runtime.Scenes.Register(sceneName, _ =>
        {
            StartupStages.Mark("boot scene built");
            new GameObject("Startup").AddComponent(new StartupSequence { plan = plan });
        });

    protected override void Start() => StartCoroutine(Sequence());

    private IEnumerator Sequence()
    {
        var p = plan ?? throw new InvalidOperationException("StartupSequence without a plan");
        StartupSteps.CreateServices();
        foreach (var s in p.Services) StartupSteps.Run(s.Name, s.Run);

        var login = StartupSteps.Login(p.User);
        StartupSteps.StartLanguage(p.StoredLanguage, p.StoredLanguageName);
        yield return login;
        LoggedIn = login.Exception == null && login.Result;
        SimpleLog.Log("Login status: " + (LoggedIn ? "True" : "False"));
        if (login.Exception != null) Log.Error("Login failed: " + login.Exception.Message);
        StartupStages.Mark("login");

        foreach (var s in p.AfterLogin) StartupSteps.Run(s.Name, s.Run);
        foreach (var s in p.ServiceStarts)
        {
            StartupSteps.Run(s.Name, s.Run);
            IEnumerator? routine = null;
            if (s.Routine != null && StartupSteps.Run(s.Name, () => routine = s.Routine())) { if (routine != null) yield return routine; }
        }
        StartupStages.Mark("services");
        // The first scene's labels read their texts as they are built: the language install must have ended.
        while (Language.LanguageManager.IsInstalling) yield return null;

        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(p.FirstScene);
        StartupStages.Mark("scene asked");
        GameObject.DontDestroyOnLoad(GameObject);
        while (scenes.Active.Name != p.FirstScene) yield return null;
        yield return new WaitForEndOfFrame();
        StartupStages.Mark(StartupStages.Playable);
        GameObject.Destroy(GameObject);
    }
}
