/*
 * Checks how OneSignalManager registers for push, keeps the reported user id in the prefs and
 * passes the push token to attribution. Start installs the services with an application id, calls
 * Init and steps once; the id and token arrive during later steps, so tests poll for them. What
 * the manager prepared for the server is read from LastServerRecord.
 */
using Engine;
using Korvo.AnalyticsSystem;
using Korvo.ServiceProviders;
using Xunit;

namespace Services.Tests.Analytics;

public sealed class PushTests : ServicesFixture
{
    private OneSignalManager Start(string key = "onesignal-app-id")
    {
        AnalyticsServicesInstaller.Install(new ServiceBuildValues { OneSignalKey = key });
        var m = OneSignalManager.getInstance();
        m.Init();
        host.Step();
        return m;
    }

    /// <summary>
    /// Reads the prefs afresh on each use, so it can be polled; empty means that no id is stored.
    /// </summary>
    private string StoredId => host.Runtime.Prefs.GetString(OneSignalManager.PREF_ONE_SIGNAL_ID, "");

    [Fact]
    public void A_first_run_sends_nothing_at_start_then_stores_the_reported_id_and_hands_the_token_on()
    {
        var m = Start();
        // No id is known yet on a first run, so there is nothing to prepare until the service
        // reports one.
        Assert.Null(m.LastServerRecord);
        Assert.True(OneSignalManager.is_initialized);
        Assert.True(StepUntil(() => StoredId.Length > 0));
        Assert.Equal($"{{\"one_signal_key\":\"{StoredId}\"}}", m.LastServerRecord);
        Assert.Single(Recorded("adjust"), e => e.Kind == "push_token");
        Assert.Contains("OneSignal_stateChanges.to.subscribed: True", log.Texts);
    }

    [Fact]
    public void The_device_ids_stay_the_same_across_runs()
    {
        Start();
        Assert.True(StepUntil(() => StoredId.Length > 0));
        string first = StoredId;
        host.Runtime.NotifyQuit();
        // A second host on the same data folder plays the next launch; the first one is told to
        // quit beforehand.
        var second = NewHost(dataDir);
        AnalyticsServicesInstaller.Install(new ServiceBuildValues { OneSignalKey = "k" });
        var m = OneSignalManager.getInstance();
        Assert.Null(m.LastServerRecord);
        second.Step();
        // The stored id is not yet delivered, so the start-up prepares it again at once.
        Assert.Equal($"{{\"one_signal_key\":\"{first}\"}}", m.LastServerRecord);
        // Steps the second host by hand, at most 200 times. The log covers both runs, so a count
        // of 2 means each reported the same id.
        for (int i = 0; i < 200 && log.Count("OneSignal_stateChanges.to.userId: " + first) < 2; i++) { second.Step(); Thread.Sleep(1); }
        Assert.Equal(2, log.Count("OneSignal_stateChanges.to.userId: " + first));
    }

    [Fact]
    public void An_empty_token_reaches_no_attribution_and_an_empty_user_id_keeps_the_stored_one()
    {
        // Stored before Start so that the empty report has something it could wrongly overwrite.
        host.Runtime.Prefs.SetString(OneSignalManager.PREF_ONE_SIGNAL_ID, "kept-id");
        UseSettings("""{ "push": { "user_id": "", "push_token": "" } }""");
        Start();
        Assert.True(StepUntil(() => log.ContainsPart("OneSignalManager: the push service reported an empty user id")));
        Assert.Equal("kept-id", StoredId);
        Assert.DoesNotContain(Recorded("adjust"), e => e.Kind == "push_token");
    }

    [Fact]
    public void Without_an_application_id_nothing_registers()
    {
        Start(key: "");
        // Gives a registration half a second to appear before its absence is asserted.
        StepSeconds(0.5);
        Assert.Contains("OneSignalManager: BuildConfigs.OneSignalKey is empty; push notifications are not registered", Errors);
        Assert.Empty(Recorded("push"));
        Assert.Equal("", StoredId);
    }
}
