using Code;
using Engine;
using Game.Boot;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The boot headless: the real store over a temporary data folder, the shipped content, the local stand-ins,
/// and the real game scene. Frames step at 60 Hz, each followed by a sleep of about a frame, so the engine's clock
/// and the stand-ins' worker threads keep roughly in step.
/// </summary>
public sealed class BootTests : IDisposable
{
    private readonly BootHost boot = new("boot", _ => Game.Battle.GameScene.Build());
    private TestHost host => boot.Host;
    private LogCapture log => boot.Log;

    public void Dispose() => boot.Dispose();

    private LoadingScene Boot()
    {
        host.Runtime.Scenes.LoadNow(BootScene.SceneName);
        return GameObject.Find("LoadingScene")!.GetComponent<LoadingScene>()!;
    }

    private void StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) { host.Step(); Thread.Sleep(15); }
        Assert.True(done(), "the boot did not get there; log:\n" + string.Join("\n", log.Texts.TakeLast(15)));
    }

    private int IndexOf(string prefix) => log.Texts.ToList().FindIndex(t => t.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void The_loading_screen_is_the_curtains_picture_so_the_hand_over_is_a_fade()
    {
        Korvo.Language.LanguageManager.SetStartLanguage("vi");
        Boot();
        var screen = GameObject.Find("Loading Screen")!.Transform;
        var curtain = Korvo.SceneTransitionerSystem.SceneTransitioner.Default.m_viewAnimOfThis!.Transform;
        StepUntil(() => Korvo.Language.LanguageManager.Installed && screen.FindDeep("Headline")!.GameObject.GetComponent<Text>()!.Value.Length > 0, 600);
        host.Step();
        foreach (var part in new[] { "Headline", "Tagline", "Title", "Bar", "Hint" })
        {
            var a = screen.FindDeep(part)!.GameObject.GetComponent<RectTransform>()!;
            var b = curtain.FindDeep(part)!.GameObject.GetComponent<RectTransform>()!;
            Assert.Equal((b.AnchoredPosition, b.SizeDelta), (a.AnchoredPosition, a.SizeDelta));
            if (a.GameObject.GetComponent<Text>() is Text text && part != "Hint")
                Assert.Equal(b.GameObject.GetComponent<Text>()!.Value, text.Value);
        }
        // In the player's language from its first words, never English first.
        Assert.Equal("Đang tải...", screen.FindDeep("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Ngắm, bắn và xem chúng ngã nhào.", screen.FindDeep("Tagline")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_boot_logs_in_waits_for_the_config_starts_the_services_in_order_and_opens_the_game_scene()
    {
        double? loadTime = null;
        BootSeams.SetTimeLoadGame = s => loadTime = s;
        var loading = Boot();
        host.Step();
        // The loading frames ask the window not to hold them to its frame rate; the game's frames are paced again.
        Assert.True(host.Runtime.Application.RunUnpaced);
        StepUntil(() => log.ContainsPart("playable at frame "));
        Assert.False(host.Runtime.Application.RunUnpaced);

        string[] order =
        {
            "Boot stage: loading scene start", "Login status: True", "Remote config: ", "Firebase: Success",
            "Boot stage: LoadTav", "Boot stage: scene asked", "Boot: 'GameScene' loaded in ", "playable at frame ",
        };
        var at = order.Select(IndexOf).ToList();
        Assert.All(at, i => Assert.True(i >= 0, "missing: " + order[at.IndexOf(i)]));
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Equal("GameScene", host.Runtime.Scenes.Active.Name);
        // The load time is the stopwatch's milliseconds as a fraction of seconds, not whole seconds.
        Assert.Equal(loading.stopWatch.ElapsedMilliseconds / 1000.0, loadTime);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
        // The curtain went up at the 15th frame and is down again.
        StepUntil(() => log.ContainsPart("Boot stage: curtain closed"));
    }

    [Fact]
    public void A_step_that_throws_and_a_bootstrap_that_never_answers_still_reach_the_game_scene()
    {
        BootSeams.InitFirebase = () => new TaskCompletionSource<string?>().Task;
        BootSeams.StartAdjust = () => throw new InvalidOperationException("attribution broke");
        BootSeams.SetAllUserProperties = () => throw new InvalidOperationException("properties broke");
        Boot();
        StepUntil(() => log.ContainsPart("Boot stage: LoadTav"), 1200);
        int firebase = IndexOf("Firebase: TimeoutException");
        int login = IndexOf("Login status: ");
        Assert.True(firebase > login);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("Boot step 'StartAdjust'") && e.Text.Contains("attribution broke"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("Boot step 'user properties'"));
        Assert.True(IndexOf("Boot stage: LoadTav") > firebase);
        StepUntil(() => host.Runtime.Scenes.Active.Name == "GameScene");
    }

    [Fact]
    public void A_login_that_fails_is_logged_false_and_the_boot_goes_on()
    {
        // A file where the users' folder should be: the store cannot create the player's database.
        File.WriteAllText(Path.Combine(host.DataDir, "UserData"), "not a folder");
        Boot();
        StepUntil(() => host.Runtime.Scenes.Active.Name == "GameScene");
        Assert.True(log.Contains("Login status: False"));
        // The store names the cause (it ends the login with false, not with an error).
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("UserData"));
    }
}
