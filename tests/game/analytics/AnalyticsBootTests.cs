using Engine;
using Game.Analytics;
using Game.Boot;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Korvo.StandIns;
using Tests.Support;
using Game.Tests.Boot;
using Xunit;

namespace Game.Tests.Analytics;

public sealed class AnalyticsBootTests : IDisposable
{
    private readonly BootHost boot = new("analytics-boot", _ => new GameObject("game marker"));
    private TestHost host => boot.Host;
    private LogCapture log => boot.Log;

    public void Dispose() => boot.Dispose();

    [Fact]
    public void A_wired_boot_starts_every_analytics_service_and_reports_the_load_time()
    {
        AnalyticsBootSteps.Wire();
        host.Runtime.Scenes.LoadNow(BootScene.SceneName);
        // The loop is capped, and on a timeout the assert below prints the last 15 log lines.
        for (int i = 0; i < 3000 && !log.ContainsPart("playable at frame "); i++) { host.Step(); Thread.Sleep(1); }
        Assert.True(log.ContainsPart("playable at frame "), string.Join("\n", log.Texts.TakeLast(15)));
        Assert.Contains("Firebase: Success", log.Texts);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("Boot: ", StringComparison.Ordinal) && t.Contains("is not in this build", StringComparison.Ordinal));
        Assert.Contains("Firebase: callbacks cleared (0)", log.Texts);
        // The entries are read from the journal's folder, so they are flushed first, with five
        // seconds allowed.
        Assert.True(StandInJournal.Current.Flush(TimeSpan.FromSeconds(5)));
        string folder = StandInJournal.Current.FolderPath;
        Assert.Contains(JournalReader.Read(folder, "firebase"), e => e.Name == "load_game_done");
        Assert.Contains(JournalReader.Read(folder, "adjust"), e => e.Kind == "start");
        Assert.Contains(JournalReader.Read(folder, "push"), e => e.Kind == "start");
        Assert.Contains(JournalReader.Read(folder, "firebase"), e => e.Kind == "property" && e.Name == "session_count");
    }
}
