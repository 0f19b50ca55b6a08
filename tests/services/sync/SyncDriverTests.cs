/*
 * Checks when the sync driver runs its rounds and what they send, against a backend on a loopback
 * port that tests stop and restart. xUnit makes a new instance for each test, so each has its own
 * store, folder, port and backend. Engine time advances as frames are stepped: StepSecondsUntil
 * moves through the driver's waits, while env.StepUntil lets a running exchange finish. The round
 * count tells a test that a round has ended; row statuses on disk, restored values and the
 * backend's request lines show what it did.
 */
using Tests.Support;
using Backend.Tests;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.Sync;
using Xunit;

namespace Services.Tests.Sync;

public sealed class SyncDriverTests : IDisposable
{
    private readonly SyncEnv env = new();
    private readonly TempDataFolder backendData = new("sync-backend");
    private string backendFolder => backendData.Path;
    /// <summary>
    /// The address stays fixed for the whole test, so a backend started again on it with the same
    /// folder is reached by the running driver and still has its data.
    /// </summary>
    private readonly string url = $"http://127.0.0.1:{SyncEnv.FreePort()}";
    private BackendFixture? backend;

    public SyncDriverTests() => backend = BackendFixture.StartNow(backendFolder, url);

    /// <summary>
    /// The backend stops before its folder is deleted, since a file it holds open could keep the
    /// folder from going. The field is null when a test has stopped the backend itself and not
    /// started another.
    /// </summary>
    public void Dispose()
    {
        backend?.Stop();
        env.Dispose();
        backendData.Dispose();
    }

    /// <summary>Steps real time in 1-s frames (the driver's waits are tens of seconds) until the condition holds.</summary>
    private void StepSecondsUntil(Func<bool> condition, float maxSeconds)
    {
        // The bound counts only the 1-s frames. After each one, 1/60-s frames are stepped until
        // the driver is idle, so an exchange begun in that frame ends before the next second is
        // added.
        for (float t = 0; t <= maxSeconds && !condition(); t += 1f)
        {
            env.Host.Step(1f);
            env.StepUntil(() => !SyncDriver.Current!.IsBusy);
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s of real time");
    }

    /// <summary>Starts the driver as the boot does, on the main thread: its first round's awaits come back through the frames.</summary>
    private SyncDriver StartDriver(int jitterSeed = 1) =>
        global::Tests.Support.TestHost.OnMainContext(env.Host.Runtime, () => SyncDriver.Start(url, jitter: new Random(jitterSeed)));

    /// <summary>The longest a nominal wait of <paramref name="seconds"/> may become with its jitter, plus a frame.</summary>
    private static float Jittered(float seconds) => seconds * (1 + SyncDriver.JitterShare) + 1;

    private int Requests(string line) => backend!.Lines.Count(l => l.StartsWith(line));

    [Fact]
    public void The_driver_uploads_after_login_retries_with_doubling_waits_offline_and_catches_up()
    {
        SyncEnv.UD.Save("Level", "{\"n\":1}");
        var driver = StartDriver();
        env.StepUntil(() => driver.Rounds == 1);
        // Status 1 marks a row the server has taken, 0 one still to be sent.
        Assert.Equal(new[] { 1L }, SyncEnv.DiskStatuses("UserData"));
        Assert.Equal(SyncDriver.IntervalSeconds, driver.Wait);

        backend!.Stop();
        backend = null;
        // The changed row gives the offline rounds something to send; a round with nothing pending
        // asks nothing of the server and would not meet the outage.
        SyncEnv.UD.Save("Level", "{\"n\":2}");
        var waits = new List<float>();
        for (int round = 2; round <= 6; round++)
        {
            // The limit is the longest wait with full jitter and a frame: 300 * 1.2 + 1 = 361 s.
            StepSecondsUntil(() => driver.Rounds == round, Jittered(SyncDriver.MaxWaitSeconds));
            waits.Add(driver.Wait);
        }
        // Wait holds the nominal time without jitter, so exact values can be compared: round 2 is
        // the first to fail and gives 60, further failures double it, and 480 is cut to 300.
        Assert.Equal(new[] { 60f, 120f, 240f, 300f, 300f }, waits);
        Assert.Equal(new[] { 0L }, SyncEnv.DiskStatuses("UserData"));

        backend = BackendFixture.StartNow(backendFolder, url);
        StepSecondsUntil(() => driver.Rounds == 7, Jittered(SyncDriver.MaxWaitSeconds));
        Assert.Equal(SyncDriver.IntervalSeconds, driver.Wait);
        Assert.Equal(new[] { 1L }, SyncEnv.DiskStatuses("UserData"));

        // Nothing left to send: the next rounds ask nothing of the server.
        int puts = Requests("PUT");
        env.Host.Step(90, 1f);
        Assert.Equal(puts, Requests("PUT"));
    }

    [Fact]
    public void Offline_waits_are_spread_around_the_doubling_by_the_seeded_jitter_and_the_rounds_keep_to_them()
    {
        SyncEnv.UD.Save("Level", "{\"n\":1}");
        backend!.Stop();
        backend = null;
        var driver = StartDriver(jitterSeed: 7);
        env.StepUntil(() => driver.Rounds == 1);

        // The same seed as the driver's gives the same sequence, so each wait can be predicted as
        // long as the driver draws exactly once per round and the draws below are taken in round
        // order.
        var draws = new Random(7);
        var nominal = new[] { 60f, 120f, 240f, 300f, 300f, 300f };
        double lastRoundAt = Time.RealtimeSinceStartupAsDouble, lastWait = driver.NextWait;
        Assert.Equal(SyncDriver.Jittered(nominal[0], draws.NextDouble()), lastWait, 6);
        var ratios = new List<double> { lastWait / nominal[0] };
        for (int round = 2; round <= nominal.Length; round++)
        {
            StepSecondsUntil(() => driver.Rounds == round, Jittered(SyncDriver.MaxWaitSeconds));
            double now = Time.RealtimeSinceStartupAsDouble;
            // The round came when its jittered wait was over, within the 1-s frame that ended it.
            Assert.InRange(now - lastRoundAt, lastWait, lastWait + 1.5);
            Assert.Equal(nominal[round - 1], driver.Wait);
            Assert.Equal(SyncDriver.Jittered(nominal[round - 1], draws.NextDouble()), driver.NextWait, 6);
            ratios.Add(driver.NextWait / driver.Wait);
            (lastRoundAt, lastWait) = (now, driver.NextWait);
        }
        Assert.All(ratios, r => Assert.InRange(r, 1 - SyncDriver.JitterShare, 1 + SyncDriver.JitterShare));
        // The last three nominal waits are all 300 s, so a jitter drawn once and kept would pass
        // the range check but repeat its ratio here.
        Assert.True(ratios.Distinct().Count() == ratios.Count, "every wait draws its own jitter");
    }

    /// <summary>
    /// A draw maps linearly onto the factors 0.8 to 1.2: 0.75 gives 60 * (1 + 0.2 * (2 * 0.75 - 1))
    /// = 66. Random.NextDouble stays below 1, so 72 is approached but not reached.
    /// </summary>
    [Theory]
    [InlineData(0.0, 48.0)]
    [InlineData(0.5, 60.0)]
    [InlineData(0.75, 66.0)]
    [InlineData(0.999999, 71.99998)]
    public void A_wait_is_jittered_within_a_fifth_either_way(double draw, double seconds) =>
        Assert.Equal(seconds, SyncDriver.Jittered(60f, draw), 4);

    [Fact]
    public void A_pause_sends_at_once_and_a_later_empty_store_on_this_install_is_restored()
    {
        var driver = StartDriver();
        env.StepUntil(() => driver.Rounds == 1);
        SyncEnv.UD.Save("Level", "{\"n\":3}");
        Assert.True(SyncEnv.UR.Insert(new Korvo.SaveUltraSystem.UR.RowUR("Money", "gold", 40, "", SyncStatus.NotSync)));
        // The pause starts round 2 without the normal wait, and that one round sends what is
        // pending in both stores.
        env.Host.Runtime.NotifyPause(true);
        env.StepUntil(() => driver.Rounds == 2);
        Assert.False(SyncEnv.UD.HasDataNotSynced || SyncEnv.UR.HasDataNotSynced);
        Assert.True(driver.Account!.IsRegistered);

        // The player's database is lost; the install (its preferences) is not.
        SaveUltra.Logout();
        SaveUltra.DeleteUserData("guest");
        SyncEnv.Login();
        env.Host.Step();
        Assert.True(driver.IsRestoring);
        env.StepUntil(() => driver.Rounds == 3);
        Assert.False(driver.IsRestoring);
        Assert.Equal("{\"n\":3}", SyncEnv.UD.GetJson("Level"));
        Assert.Equal(40f, SyncEnv.UR.GetWithResourceID("gold")!.amount);
        // This one download is the restore; the same count at the end shows that the login with a
        // filled store made none.
        Assert.Equal(1, Requests("GET /v1/sync/{user}/ud"));

        // A store that is not empty at login is never overwritten by a download.
        SaveUltra.Logout();
        SyncEnv.Login();
        env.Host.Step();
        Assert.False(driver.IsRestoring);
        env.StepUntil(() => driver.Rounds == 4);
        Assert.Equal(1, Requests("GET /v1/sync/{user}/ud"));
    }

    [Fact]
    public void After_the_backend_loses_its_data_the_install_registers_anew_and_uploads_everything_it_holds()
    {
        SyncEnv.UD.Save("Level", "{\"n\":12}");
        SyncEnv.UD.Save("Gun", "{\"guns\":2}");
        Assert.True(SyncEnv.UR.Insert(new Korvo.SaveUltraSystem.UR.RowUR("Money", "coin", 900, "", SyncStatus.NotSync)));
        var driver = StartDriver();
        env.StepUntil(() => driver.Rounds == 1);
        string? first = driver.Account!.PlayerId;
        Assert.False(SyncEnv.UD.HasDataNotSynced || SyncEnv.UR.HasDataNotSynced);

        backend!.Stop();
        foreach (var f in Directory.GetFiles(backendFolder, "studio.db*")) File.Delete(f);
        backend = BackendFixture.StartNow(backendFolder, url);
        SyncEnv.UD.Save("Level", "{\"n\":13}");
        // The first retry wait after a failure is at least 48 s with jitter, so reaching round 3
        // within 40 s shows that the upload under the new registration does not sit out that wait.
        StepSecondsUntil(() => driver.Rounds == 3, 40);

        Assert.NotNull(driver.Account.PlayerId);
        Assert.NotEqual(first, driver.Account.PlayerId);
        Assert.Contains(env.LogCap.Texts, t => t.Contains("no longer knows this install"));
        // Gun was already at 1 before the loss, so its status cannot tell that it was sent again;
        // the restore below does.
        Assert.Equal(new[] { 1L, 1L }, SyncEnv.DiskStatuses("UserData"));
        Assert.Equal(new[] { 1L }, SyncEnv.DiskStatuses("UserResource"));

        // What the new player holds on the server is everything: an empty store on this install gets it all back.
        SaveUltra.Logout();
        SaveUltra.DeleteUserData("guest");
        SyncEnv.Login();
        env.Host.Step();
        env.StepUntil(() => driver.Rounds == 4);
        Assert.Equal("{\"n\":13}", SyncEnv.UD.GetJson("Level"));
        Assert.Equal("{\"guns\":2}", SyncEnv.UD.GetJson("Gun"));
        Assert.Equal(900f, SyncEnv.UR.GetWithResourceID("coin")!.amount);
    }

    [Fact]
    public void A_server_that_refuses_the_new_token_too_stops_the_sync_until_the_next_start()
    {
        using var refusing = new RawHttpServer(RawHttpServer.Mode.RefuseTokens);
        SyncEnv.UD.Save("Level", "{\"n\":1}");
        var driver = global::Tests.Support.TestHost.OnMainContext(env.Host.Runtime, () => SyncDriver.Start(refusing.Url));
        StepSecondsUntil(() => driver.Account is { Stopped: true }, 10);
        // One is the first registration, the other the single replacement after its token was
        // refused.
        Assert.Equal(2, refusing.Registrations);
        int requests = refusing.Requests;

        SyncEnv.UD.Save("Level", "{\"n\":2}");
        env.Host.Runtime.NotifyPause(true);
        // 400 s is more than the longest jittered wait of 360 s, so neither the pause nor a due
        // retry has brought a request.
        env.Host.Step(400, 1f);
        Assert.Equal(requests, refusing.Requests);
        Assert.True(SyncEnv.UD.HasDataNotSynced);
        Assert.Single(env.LogCap.Texts, t => t.Contains("syncing stops until the next start"));
    }

    [Fact]
    public void A_restore_that_fails_uploads_nothing_and_is_tried_again_until_the_server_answers_it()
    {
        var driver = StartDriver();
        SyncEnv.UD.Save("Level", "{\"level\":12}");
        env.Host.Runtime.NotifyPause(true);
        // The save may go up in round 1 or need round 2, depending on when round 1 looks at the
        // store, so either outcome ends the wait. For the same reason the round count is read
        // again below instead of being assumed.
        env.StepUntil(() => driver.Rounds == 2 || !SyncEnv.UD.HasDataNotSynced && !driver.IsBusy);
        Assert.False(SyncEnv.UD.HasDataNotSynced);

        // The database is lost while the server is away: the restore fails, and the fresh records written
        // meanwhile must not go up in its place.
        backend!.Stop();
        backend = null;
        SaveUltra.Logout();
        SaveUltra.DeleteUserData("guest");
        SyncEnv.Login();
        int rounds = driver.Rounds;
        env.Host.Step();
        env.StepUntil(() => driver.Rounds == rounds + 1);
        Assert.True(driver.Account!.RestoringUd);
        SyncEnv.UD.Save("Level", "{\"level\":1}");

        backend = BackendFixture.StartNow(backendFolder, url);
        // 130 s covers the first retry wait, 72 s at its longest.
        StepSecondsUntil(() => !driver.Account.RestoringUd && !driver.Account.RestoringUr, 130);
        Assert.Equal("{\"level\":12}", SyncEnv.UD.GetJson("Level"));
        Assert.Equal(0, Requests("PUT /v1/sync/{user}/ud"));
    }

    [Theory]
    [InlineData(true, SyncAccount.Recovery.Replaced)]
    [InlineData(false, SyncAccount.Recovery.Stopped)]
    public void A_new_token_refused_before_it_ever_worked_stops_and_one_that_worked_is_replaced_again(bool worked, SyncAccount.Recovery second)
    {
        using var server = new SyncServer(url);
        var account = new SyncAccount(server);
        string Register()
        {
            var c = account.Credentials();
            env.StepUntil(() => c.IsCompleted);
            return c.Result!.token;
        }
        string first = Register();
        account.Refused(first);
        Assert.Equal(SyncAccount.Recovery.Replaced, account.AfterRefusal());
        // The refused token is forgotten, so the next Credentials call has to register again.
        Assert.False(account.IsRegistered);
        string replacement = Register();
        Assert.NotEqual(first, replacement);
        // This call is the only difference between the two cases. The first token was refused
        // without it and still replaced, so the stop applies to a replacement that has not yet
        // worked.
        if (worked) account.Accepted();

        env.Host.Step(61, 1f);
        account.Refused(replacement);
        Assert.Equal(second, account.AfterRefusal());
        Assert.Equal(second == SyncAccount.Recovery.Stopped, account.Stopped);
    }

    /// <summary>
    /// The configured address is static state and must be set before StartAfterLogin, which returns
    /// null without one and hands back the running driver when called again.
    /// </summary>
    [Fact]
    public void Without_a_configured_server_the_boot_call_starts_nothing()
    {
        SyncDriver.Configure(null);
        Assert.Null(SyncDriver.StartAfterLogin());
        SyncDriver.Configure(url);
        var driver = SyncDriver.StartAfterLogin();
        Assert.NotNull(driver);
        Assert.Same(driver, SyncDriver.StartAfterLogin());
    }
}
