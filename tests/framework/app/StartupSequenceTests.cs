/*
 * Runs a whole boot with a plan whose steps write to a shared journal, then compares that journal
 * with the expected order. Record adds the stage marks to the same list, so steps and stages can
 * be checked against each other. The plan also holds a step that throws and one with nothing to
 * run, and the boot has to get past both.
 */
using System.Collections;
using Engine;
using Korvo.App;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace Framework.Tests.App;

/// <summary>The start-up sequence on a real host with the real store: its order, and the first scene built only after the login.</summary>
public sealed class StartupSequenceTests : IDisposable
{
    private readonly TestHost host;
    private readonly LogCapture log;
    private readonly List<string> journal = new();

    public StartupSequenceTests()
    {
        // Store and language state is static and outlives a test, so it is cleared here before the
        // host exists and again in Dispose.
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        host = new TestHost("startup");
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// An iterator: its first entry is written only when the routine is first advanced, and each
    /// yield gives up one frame. The login state in the journal is therefore the one at the real
    /// start.
    /// </summary>
    private IEnumerator Wait(string name, int frames)
    {
        journal.Add(name + " begins, logged in " + SaveUltra.IsLoggedIn());
        for (int i = 0; i < frames; i++) yield return null;
        journal.Add(name + " ends");
    }

    [Fact]
    public void The_steps_run_in_order_and_the_first_scene_is_built_after_the_login_then_the_ready_signal()
    {
        host.Runtime.Scenes.Register("First", _ => journal.Add("first scene built, logged in " + SaveUltra.IsLoggedIn() + ", language installed " + LanguageManager.Installed));
        StartupSequence.Register(host.Runtime, "Boot", new StartupPlan
        {
            FirstScene = "First",
            StoredLanguage = () => "vi",
            Services = new[] { new StartupStep("a service", () => journal.Add("service, logged in " + SaveUltra.IsLoggedIn())) },
            AfterLogin = new[] { new StartupStep("records", () => journal.Add("records, logged in " + SaveUltra.IsLoggedIn())), new StartupStep("broken", () => throw new InvalidOperationException("boom")) },
            ServiceStarts = new[] { new StartupStep("slow start", Routine: () => Wait("slow start", 5)), new StartupStep("absent") },
        });
        // Subscribed before the boot scene loads so that its first stage is caught. The event is
        // static, so the finally block has to detach this instance even when an assertion fails.
        StartupStages.Marked += Record;
        try
        {
            host.Runtime.Scenes.LoadNow("Boot");
            // The login's file work is on a worker: frames wait for it in real time, as a player's do.
            var limit = System.Diagnostics.Stopwatch.StartNew();
            // The time limit turns a boot that never finishes into a failed assertion instead of
            // an endless loop.
            while (!StartupStages.IsPlayable && limit.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(); Thread.Sleep(1); }
            Assert.True(StartupStages.IsPlayable);
        }
        finally { StartupStages.Marked -= Record; }

        // "slow start ends" comes before "stage services", which shows that the stage waits for
        // the five-frame routine. The broken and absent steps leave no entry and are checked
        // through the log below.
        Assert.Equal(new[]
        {
            "stage boot scene built",
            "service, logged in False",
            "stage login",
            "records, logged in True",
            "slow start begins, logged in True",
            "slow start ends",
            "stage services",
            "stage scene asked",
            "first scene built, logged in True, language installed True",
            "stage playable",
        }, journal);
        Assert.True(log.Contains("Login status: True"));
        Assert.True(log.ContainsPart("Boot step 'broken'"));
        Assert.True(log.Contains("Boot: absent is not in this build; skipped"));
        Assert.Equal("vi", LanguageManager.CurrentLanguage);
    }

    private void Record(string stage) => journal.Add("stage " + stage);
}
