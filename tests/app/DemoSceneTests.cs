/*
 * Drives the demo scenes on a headless host, stepping frames by hand and judging the outcome by
 * the active scene's name, the captured log and the component found on the object named "Demo".
 * The constructor registers the scenes, so each test can load the splash and wait for home. A test
 * that needs a service hook or a file in the data folder puts it in place before loading the
 * splash.
 */
using Engine;
using Korvo.Demo;
using Tests.Support;
using Xunit;

namespace App.Tests;

/// <summary>The framework's demo scenes headless, with the real ad stand-ins told by services.json in the data folder.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly TestHost host = new("demo");
    private readonly LogCapture log = Log.Capture();

    public DemoSceneTests()
    {
        Log.ToConsole = false;
        DemoScenes.Register(host.Runtime);
    }

    /// <summary>
    /// The hook is static and outlives this instance, so it is cleared here; otherwise a later test
    /// would start with this one's bootstrap.
    /// </summary>
    public void Dispose()
    {
        DemoServices.InitFirebase = null;
        DemoServices.ResetForTests();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. The 1 ms
    /// sleep gives work on other threads real time to finish between frames. On failure the last 12
    /// log texts are shown.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) { host.Step(); Thread.Sleep(1); }
        Assert.True(done(), "not reached; log:\n" + string.Join("\n", log.Texts.TakeLast(12)));
    }

    [Fact]
    public void A_bootstrap_that_never_answers_is_given_up_after_five_seconds_of_game_time_and_home_opens()
    {
        // Nothing keeps the completion source, so this task can never finish and only a time-out
        // can end the wait.
        DemoServices.InitFirebase = () => new TaskCompletionSource<string?>().Task;
        host.Runtime.Scenes.LoadNow(DemoScenes.Splash);
        host.StepSeconds(4.9f);
        Assert.Equal(DemoScenes.Splash, host.Runtime.Scenes.Active.Name);
        StepUntil(() => host.Runtime.Scenes.Active.Name == DemoScenes.Home, 30);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("TimeoutException"));
        var texts = log.Texts.ToList();
        // A missing home line gives index -1 and fails the comparison too, so this proves both its
        // presence and the order.
        Assert.True(texts.FindIndex(t => t.Contains("TimeoutException")) < texts.IndexOf("Demo scene: " + DemoScenes.Home));
    }

    [Fact]
    public void Leaving_the_play_scene_when_no_network_answers_still_changes_the_scene()
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "presets", "services-ads-never-load.json"), Path.Combine(host.DataDir, "services.json"));
        // Through the splash, so the networks are started and the ad configuration is loaded.
        host.Runtime.Scenes.LoadNow(DemoScenes.Splash);
        StepUntil(() => host.Runtime.Scenes.Active.Name == DemoScenes.Home, 60);
        host.Runtime.Scenes.LoadScene(DemoScenes.GamePlay);
        host.Step(2);
        var play = GameObject.Find("Demo")!.GetComponent<SceneDemoGamePlay>()!;
        play.OnClickHome();
        // Nothing is loaded and no network answers: the reload ends by the mediation's own rules (a load already
        // running, or its time-out), the loading popup goes and the scene is left all the same.
        StepUntil(() => host.Runtime.Scenes.Active.Name == DemoScenes.Home, 60 * 8);
        Assert.False(Korvo.PopupSystem.ZuPopupLoading.getInstance().IsShowing);
    }

    [Fact]
    public void The_home_panel_shows_each_declared_and_bootstrap_value_with_where_it_came_from()
    {
        // Only two keys are written, so the other values checked below must show as (default).
        File.WriteAllText(Path.Combine(host.DataDir, "remote_config.json"), """{ "demo_greeting": "from the file", "retry_ad_time": 3 }""");
        host.Runtime.Scenes.LoadNow(DemoScenes.Splash);
        StepUntil(() => host.Runtime.Scenes.Active.Name == DemoScenes.Home, 600);
        var home = GameObject.Find("Demo")!.GetComponent<SceneDemoHome>()!;
        StepUntil(() => home.m_Panel!.Value.Contains("retry_ad_time = 3 (fetched)"), 600);
        var lines = home.m_Panel!.Value.Split('\n').Select(l => l.Trim()).ToList();
        foreach (var want in new[] { "demo_greeting = from the file (fetched)", "demo_reward_coins = 100 (default)", "retry_ad_time = 3 (fetched)", "retry_ad_delay = 2 (default)", "reload_ad_all = 0 (default)" })
            Assert.Contains(want, lines);
    }
}
