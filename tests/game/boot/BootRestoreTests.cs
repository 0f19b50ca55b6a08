using Engine;
using Game.Boot;
using Korvo.SaveUltraSystem;
using Korvo.Sync;
using Tests.Support;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The boot of an install that registered with the server before and lost its player database: the sync driver
/// restores the empty store after the login, and the records must start on what the restore brings, not beneath it.
/// </summary>
public sealed class BootRestoreTests : IDisposable
{
    private readonly BootHost boot = new("boot-restore", _ => new GameObject("game marker"));
    private TestHost host => boot.Host;
    private LogCapture log => boot.Log;

    public void Dispose() => boot.Dispose();

    // What the server holds: the player had opened the game five times.
    private const string Restored = "{\"items\": [{\"path\": \"open game\", \"json\": \"{\\\"numberOfTimeOpenGame\\\":5,\\\"numberOfDayOpenGame\\\":2}\", \"rev\": 7}], \"next\": null}";

    private void StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) { host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "the boot did not get there; log:\n" + string.Join("\n", log.Texts.TakeLast(15)));
    }

    private static int? Opens() =>
        SaveUltra.UD?.GetJson("Open Game") is { } json ? System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("numberOfTimeOpenGame").GetInt32() : null;

    [Theory]
    // whether the server answers the restore (after 4 s) -> the opening count once the game is open, the line that ends the wait
    [InlineData(true, 6, "Boot: the restore ended after ")]
    [InlineData(false, 1, "Boot: the restore did not end within 10 s; the records start on what the store holds")]
    public void The_records_wait_for_a_restore_under_way_at_most_ten_seconds(bool answers, int opens, string endLine)
    {
        using var server = new GatedSyncServer(Restored);
        SyncDriver.Configure(server.Url);
        using (var s = new SyncServer(server.Url))
            SaveUltra.PlayerPrefs.SaveObject(SyncAccount.PrefsKey, new SyncAccount.AccountDM { server = s.BaseUrl.ToString(), playerId = "p1", token = "t1" });

        host.Runtime.Scenes.LoadNow(BootScene.SceneName);
        StepUntil(() => log.Contains("Boot: a restore from the server is under way; the records wait for it"));
        double waitFrom = host.Runtime.Clock.RealtimeSinceStartup;
        StepUntil(() => server.RestoreRequests == 1);
        StepUntil(() => host.Runtime.Clock.RealtimeSinceStartup - waitFrom >= 4);
        Assert.Null(Opens());
        Assert.Equal(BootScene.SceneName, host.Runtime.Scenes.Active.Name);
        if (answers) server.Release();

        StepUntil(() => host.Runtime.Scenes.Active.Name == BootScene.GameSceneName);
        Assert.Equal(opens, Opens());
        Assert.Contains(log.Texts, t => t.StartsWith(endLine, StringComparison.Ordinal));
        var end = log.Entries.First(e => e.Text.StartsWith(endLine, StringComparison.Ordinal));
        Assert.Equal(answers ? LogLevel.Info : LogLevel.Warning, end.Level);
        if (!answers) Assert.True(host.Runtime.Clock.RealtimeSinceStartup - waitFrom >= 10);
    }
}
