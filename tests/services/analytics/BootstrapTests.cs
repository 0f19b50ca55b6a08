using Korvo.AnalyticsSystem;
using Korvo.Extension;
using Korvo.FirebaseServices;
using Korvo.RemoteConfigSystem;
using Korvo.ServiceProviders;
using Xunit;

namespace Services.Tests.Analytics;

public sealed class BootstrapTests : ServicesFixture
{
    [Theory]
    [InlineData("ok", InitStatus.InitSuccess)]
    [InlineData("fail", InitStatus.InitFailed)]
    [InlineData("timeout", InitStatus.InitFailed)]
    public void The_start_up_token_finishes_once_with_a_status_and_late_listeners_get_it_at_once(string answer, InitStatus expected)
    {
        // In a raw string opened with two dollar signs only doubled braces insert a value, so the
        // single ones stay plain JSON.
        UseSettings($$"""{ "dependencies": { "check": { "answer": "{{answer}}" } } }""");
        var first = FirebaseManager.Instance;
        Assert.Same(first, FirebaseManager.Instance);
        var token = first.GetTokenWaitInitFinished();
        Assert.True(StepUntil(() => token.IsFinished));
        // A failed or timed-out check is told by the status alone; a listener never has to handle
        // an exception for it.
        Assert.Null(token.Exception);
        Assert.Equal(expected, token.Result);
        InitStatus? late = null;
        token.OnFinish(t => late = t.Result);
        // No frame is stepped after OnFinish, so a listener added to a finished token must have
        // been called inside that call.
        Assert.Equal(expected, late);
        // A repeated Init only logs that start-up is done or under way; the count below shows that
        // it did not start again.
        first.Init();
        Assert.Contains("FirebaseManager đã/đang init rồi!", log.Texts);
        Assert.Equal(1, log.Count("Init Firebase..."));
    }

    /// <summary>
    /// The second check runs only if the fix itself answered. With "fail" and "timeout" the calls
    /// are "check fix" and stop there, while "fail" and "fail" still gives "check fix check", and
    /// the second check's status ends up in the log line.
    /// </summary>
    [Theory]
    // the check's answer, the fix's answer -> the calls made in order, the line logged (null: none), whether it is an error
    [InlineData("ok", "ok", "check", null, false)]
    [InlineData("fail", "ok", "check fix check", "Firebase: Resolve Firebase dependencies: Available", false)]
    [InlineData("fail", "fail", "check fix check", "Firebase: Could not resolve all Firebase dependencies: UnavailableOther", true)]
    [InlineData("fail", "timeout", "check fix", "Firebase: Could not resolve all Firebase dependencies: dependencies: the fix timed out", true)]
    [InlineData("timeout", "ok", "check", "Firebase: Could not resolve all Firebase dependencies: dependencies: the dependency check timed out", true)]
    public void Missing_dependencies_get_one_fix_and_a_second_check_before_the_fetch(string check, string fix, string calls, string? line, bool error)
    {
        UseSettings($$"""{ "dependencies": { "check": { "answer": "{{check}}" }, "fix": { "answer": "{{fix}}" } } }""");
        var init = OnMainContext(() => MyFirebase.getInstance().InitAsync());
        Assert.True(StepUntil(() => init.IsCompleted));
        // Unresolved dependencies don't fault the task: the caller sees a normal completion, and
        // the trouble is only in the log.
        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(calls, string.Join(" ", Recorded("dependencies").Select(e => e.Kind)));
        var said = log.Texts.Where(t => t.StartsWith("Firebase: Resolve", StringComparison.Ordinal) || t.StartsWith("Firebase: Could not", StringComparison.Ordinal)).ToList();
        // The whole list is compared, so a second message, or any message in the null row, fails
        // the test.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, said);
        if (line != null) Assert.Equal(error, Errors.Contains(line));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ClearCallback_drops_the_fetch_listeners_so_a_late_fetch_calls_nobody(bool cleared, int calls)
    {
        UseSettings("""{ "remote_config": { "fetch": { "answer": "ok", "delay": 1 } } }""");
        int heard = 0;
        MyFirebase.OnFetched += _ => heard++;
        var init = OnMainContext(() => MyFirebase.getInstance().InitAsync());
        // One frame gets start-up going while the delayed fetch is still unanswered, so the
        // listeners are dropped before they could be called.
        host.Step();
        if (cleared) MyFirebase.getInstance().ClearCallback();
        // Dropping the listeners must not cancel the fetch: start-up completes in both rows.
        Assert.True(StepUntil(() => init.IsCompleted));
        Assert.Equal(calls, heard);
    }

    [Fact]
    public void A_check_that_never_answers_ends_the_start_up_failed_and_no_event_is_lost_at_quit()
    {
        UseSettings("""{ "dependencies": { "check": { "answer": "never" } } }""");
        AnalyticsServicesInstaller.Install();
        host.Step();
        // Logged while the check is still open, so the event has to be kept and marked as recorded
        // before collection.
        AnalyticsManager.LogEvent("early", "level", 1);
        var token = FirebaseManager.Instance.GetTokenWaitInitFinished();
        // Just past the manager's own time limit, which is what ends the wait when the check stays
        // silent.
        StepSeconds(FirebaseManager.CheckTimeoutSeconds + 0.1);
        Assert.True(StepUntil(() => token.IsFinished, 10));
        Assert.Equal(InitStatus.InitFailed, token.Result);
        // The fetch token has to finish as well, or code waiting for remote values would hang
        // after a failed start-up.
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsFinished));
        AnalyticsManager.LogEvent("late", "level", 2);
        // Quit comes before the journal is read, so both events must have been written out by
        // then.
        host.Runtime.NotifyQuit();
        var events = Korvo.StandIns.JournalReader.Read(JournalFolder, "firebase").Where(e => e.Kind == "event").ToList();
        Assert.Equal(new[] { ("early", true), ("late", false) }, events.Select(e => (e.Name, e.BeforeCollection)));
    }

    [Fact]
    public void The_defaults_answer_even_when_nothing_ever_does()
    {
        UseSettings("""{ "dependencies": { "check": { "answer": "never" } }, "remote_config": { "fetch": { "answer": "never" } } }""");
        AnalyticsServicesInstaller.Install(null, GameConfigLibrary.defaultConfig);
        var init = OnMainContext(() => MyFirebase.getInstance().InitAsync());
        StepSeconds(5);
        // InitAsync is still waiting after 5 s, so the values below can't come from a completed
        // start-up.
        Assert.False(init.IsCompleted);
        Assert.Equal(1, MyFirebase.GetRemoteConfigInt("retry_ad_time", 0));
        Assert.Equal(2, MyFirebase.GetRemoteConfigInt(MyFirebase.RETRY_AD_DELAY, 0));
        Assert.Equal(3, MyFirebase.GetRemoteConfigInt(MyFirebase.KEY_APP_VERSION, 0));
        Assert.Equal(15, GameConfigLibrary.GetValue<int>("interstitial_delay"));
        Assert.Equal("", MyFirebase.GetRemoteConfigString(MyFirebase.KEY_ADS_CONFIG, "x"));
        // A key without an installed default answers 0; the caller's 9 is not used.
        Assert.Equal(0, MyFirebase.GetRemoteConfigInt("unknown_key", 9));
    }

    [Fact]
    public void Only_the_remote_keys_a_game_declares_get_defaults()
    {
        // The given dictionary is the full set of defaults and is not merged with the game's own,
        // so the interstitial delay is missing afterwards.
        AnalyticsServicesInstaller.Install(null, new Dictionary<string, object> { ["clicks_per_offer"] = 10 });
        Assert.Equal(10, RemoteConfigManager.GetValue<int>("clicks_per_offer"));
        Assert.False(RemoteConfigManager.defaultConfig.ContainsKey(GameConfigLibrary.InterstitialDelay));
    }

    [Fact]
    public async Task InitAsync_fetches_and_the_readers_are_invariant_and_forgiving()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Vietnamese uses the comma as decimal separator, so reading "2.9" by the current culture
        // could give 29 or fail; the readers must give 2.9 regardless.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("vi-VN");
        try
        {
            // 4294967301 is 2^32 + 5, so a cast that wrapped would return 5 where the test expects
            // the fallback. -1e308 fits a double but no int.
            WriteData("remote_config.json", """{ "retry_ad_time": "4", "ratio": "2.9", "big": "4294967301", "word": "many", "log_facebook": -1e308 }""");
            // The bootstrap on its own: the remote values' manager would activate its own fetch.
            var init = OnMainContext(() => MyFirebase.getInstance().InitAsync());
            Assert.True(StepUntil(() => init.IsCompleted));
            // Already complete: the await goes on at once, on this thread.
            Assert.Equal(RemoteFetchStatus.Success, (await init).LastFetchStatus);
            Assert.True(MyFirebase.firebaseInitialized);
            // Not activated yet: the boot does that.
            Assert.Equal(1, MyFirebase.GetRemoteConfigInt("retry_ad_time", 0));
            OutsideServices.Current.RemoteConfig.Activate();
            Assert.Equal(4, MyFirebase.GetRemoteConfigInt("retry_ad_time", 0));
            Assert.Equal(2.9f, MyFirebase.GetRemoteConfigFloat("ratio", 0));
            Assert.Equal(-1, MyFirebase.GetRemoteConfigInt("big", -1));
            Assert.Equal(-1, MyFirebase.GetRemoteConfigInt("word", -1));
            Assert.Equal(0, MyFirebase.GetRemoteConfigInt(MyFirebase.LOG_FACEBOOK, 0));
            // Read a second time on purpose: the single log line counted below proves that the
            // warning isn't repeated.
            Assert.Equal(0, MyFirebase.GetRemoteConfigInt(MyFirebase.LOG_FACEBOOK, 0));
            // Present but unusable values say what is wrong with them, once; only an absent key is "not found".
            Assert.Equal(1, log.Count("big: 4294967301 is out of range; the default -1 stays"));
            Assert.Equal(1, log.Count("word: \"many\" is not a number; the default -1 stays"));
            Assert.Equal(1, log.Count("log_facebook: -1e308 is out of range; the default 0 stays"));
            Assert.Equal(0, log.Count("RemoteConfig: key not found big") + log.Count("RemoteConfig: key not found log_facebook"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(true, "test_ad_config_android")]
    [InlineData(false, "ad_config_android")]
    public void The_ad_config_key_has_the_test_prefix_in_test_mode(bool testMode, string key)
    {
        // The flag is static and shared, so it is saved and restored. The key must follow it on
        // each read: one remembered from the first row would fail the second.
        bool was = SimpleLog.TEST_MODE;
        SimpleLog.TEST_MODE = testMode;
        try { Assert.Equal(key, MyFirebase.KEY_ADS_CONFIG); }
        finally { SimpleLog.TEST_MODE = was; }
    }
}
