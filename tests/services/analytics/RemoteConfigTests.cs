/*
 * Checks RemoteConfigManager and the GameConfigLibrary values built on it, with values served from
 * a local remote_config.json. Defaults are declared first and answer reads until a successful
 * fetch replaces those whose text converts to the declared type. Tests therefore write the file
 * and settings, start the manager, and then step the host until twFetchAsync or a bounded wait
 * finishes. The last test uses fetched delays to check the pacing of interstitial ads.
 */
using System.Globalization;
using Engine;
using Korvo.FirebaseServices;
using Korvo.RemoteConfigSystem;
using Korvo.ServiceProviders;
using Xunit;

namespace Services.Tests.Analytics;

public sealed class RemoteConfigTests : ServicesFixture
{
    /// <summary>
    /// The defaults go in after the component exists and before the first step, so they are
    /// declared by the time the manager starts working.
    /// </summary>
    private RemoteConfigManager StartManager()
    {
        var m = new GameObject("rc").AddComponent<RemoteConfigManager>();
        RemoteConfigManager.AddListDefaultConfig(GameConfigLibrary.defaultConfig);
        host.Step();
        return m;
    }

    /// <summary>
    /// Waits for the fetch to end, not to succeed; callers check the result themselves where it
    /// matters.
    /// </summary>
    private void FetchAndWait()
    {
        StartManager();
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsFinished));
    }

    [Fact]
    public void Defaults_answer_before_the_fetch_and_fetched_values_after_it()
    {
        WriteData("remote_config.json", """{ "interstitial_delay": "30", "interstitial_resume_game": 2, "intersitial_session_start": 1, "test_segment": "B" }""");
        StartManager();
        // One step has run, yet the fetched 30 must not show until the fetch has finished.
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsFinished), string.Join("\n", log.Texts));
        Assert.Equal(FetchResult.Success, RemoteConfigManager.twFetchAsync.Result);
        Assert.Equal(30, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Equal(30f, GameConfigLibrary.interstitial_delay);
        // Only 1 turns a switch on here: the 2 sent for interstitial_resume_game reads as false.
        Assert.False(GameConfigLibrary.interstitial_resume_game);
        Assert.True(GameConfigLibrary.intersitial_session_start);
        Assert.Equal("B", GameConfigLibrary.testSegment);
        Assert.Contains("<color=green>FirebaseRemoteConfig fetch success!</color>", log.Texts);
    }

    [Fact]
    public void Reads_refuse_undeclared_keys_and_wrong_types()
    {
        StartManager();
        // The type must match the declared default exactly: an int default is not widened to long,
        // and the message names the declared type.
        var wrong = Assert.Throws<InvalidCastException>(() => RemoteConfigManager.GetValue<long>("interstitial_delay"));
        Assert.Equal("Incorrect value type of key: interstitial_delay  -  The type declared in default is: Int32", wrong.Message);
        var missing = Assert.Throws<KeyNotFoundException>(() => RemoteConfigManager.GetValue<int>("nope"));
        Assert.Equal("The default value has not been declared for this key: nope", missing.Message);
        // Declaring a key twice throws, even with another value, so a default cannot be replaced
        // unnoticed.
        var twice = Assert.Throws<ArgumentException>(() => RemoteConfigManager.AddDefaultConfig("interstitial_delay", 3));
        Assert.Equal("Key already exists: interstitial_delay", twice.Message);
        Assert.Equal("Default value cannot null", Assert.Throws<ArgumentException>(() => RemoteConfigManager.AddDefaultConfig("x", null!)).Message);
    }

    [Fact]
    public void A_value_that_does_not_convert_keeps_its_default_and_the_rest_are_cached()
    {
        var culture = CultureInfo.CurrentCulture;
        // In German the dot groups digits, so "2.9" read with the current culture would become 29.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Covers one conversion per key: 4294967301 is 2^32 + 5 and too large for an int,
            // 1e300 is beyond a float, "soon" is no number, "yes" counts as true, and the nested
            // object is handed over as its raw text.
            WriteData("remote_config.json", """
                { "ratio": "2.9", "big": 4294967301, "delay_text": "soon", "flag": "yes", "far": 1e300,
                  "interstitial_delay": "20", "name": {"a": 1}, "late": 7 }
                """);
            // The literal's type decides what the remote text is converted to: 1.0 declares a
            // double, 1 an int and 1f a float.
            RemoteConfigManager.AddDefaultConfig("ratio", 1.0);
            RemoteConfigManager.AddDefaultConfig("big", 1);
            RemoteConfigManager.AddDefaultConfig("delay_text", 4);
            RemoteConfigManager.AddDefaultConfig("flag", false);
            RemoteConfigManager.AddDefaultConfig("far", 1f);
            RemoteConfigManager.AddDefaultConfig("name", "");
            FetchAndWait();
            // Three keys fail to convert, but that does not fail the fetch; each one logs an error
            // and keeps its default.
            Assert.Equal(FetchResult.Success, RemoteConfigManager.twFetchAsync.Result);
            Assert.Equal(2.9, RemoteConfigManager.GetValue<double>("ratio"));
            Assert.Equal(1, RemoteConfigManager.GetValue<int>("big"));
            Assert.Equal(4, RemoteConfigManager.GetValue<int>("delay_text"));
            Assert.Equal(1f, RemoteConfigManager.GetValue<float>("far"));
            Assert.True(RemoteConfigManager.GetValue<bool>("flag"));
            Assert.Equal("""{"a": 1}""", RemoteConfigManager.GetValue<string>("name"));
            Assert.Equal(20, RemoteConfigManager.GetValue<int>("interstitial_delay"));
            Assert.Contains("Remote config key 'big': Cannot cast remote config value to type: Int32 ('4294967301'); the default stays", Errors);
            Assert.Contains("Remote config key 'delay_text': Cannot cast remote config value to type: Int32 ('soon'); the default stays", Errors);
            Assert.Contains("Remote config key 'far': Cannot cast remote config value to type: Single ('1e300'); the default stays", Errors);

            // Declared after the fetch: a delivered key picks its value up, an undelivered one is logged.
            RemoteConfigManager.AddDefaultConfig("late", 0L);
            Assert.Equal(7L, RemoteConfigManager.GetValue<long>("late"));
            RemoteConfigManager.AddDefaultConfig("absent", 3);
            Assert.Contains("This key does not exist in the remote config fetched: absent", Errors);
            Assert.Equal(3, RemoteConfigManager.GetValue<int>("absent"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_fetch_that_never_answers_times_the_wait_out_after_three_real_seconds_and_may_still_succeed_later()
    {
        // The answer comes after 4 s while the wait below lasts 3 s, so the wait must give up
        // first and the fetch end later.
        UseSettings("""{ "remote_config": { "fetch": { "answer": "ok", "delay": 4 } } }""");
        StartManager();
        // Timing starts only once the fetch is under way, so the start-up before it does not count
        // towards the 3 s.
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsWaiting));
        double asked = Now;
        var w = RemoteConfigManager.WaitFetchConfigFinished(3f);
        double? ended = null;
        // Notes the time inside the callback, and ??= keeps the first value should it be called
        // again.
        w.OnFinish(_ => ended ??= Now);
        while (!w.IsFinished) host.Step();
        Assert.Equal(FetchResult.TimeOut, w.Result);
        // Time advances in steps, so the end may come up to one frame of 1/60 s late; 1e-6 absorbs
        // rounding in the sums.
        Assert.InRange(ended!.Value - asked, 3.0 - 1e-6, 3.0 + 1.0 / 60 + 1e-6);
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        // Timing out ends only that wait; the fetch goes on and its success still counts.
        Assert.True(StepUntil(() => RemoteConfigManager.twFetchAsync.IsFinished));
        Assert.Equal(FetchResult.Success, RemoteConfigManager.twFetchAsync.Result);
        Assert.InRange(Now - asked, 4.0, 4.5);
    }

    /// <summary>
    /// Null marks the fetch that never ends: the wait then reports TimeOut and twFetchAsync stays
    /// unfinished. A fetch that times out by itself is finished and reported as Failed.
    /// </summary>
    [Theory]
    [InlineData("never", null)]
    [InlineData("fail", FetchResult.Failed)]
    [InlineData("timeout", FetchResult.Failed)]
    public void Failed_fetches_leave_the_defaults_in_force(string answer, FetchResult? result)
    {
        // Offers 30 so that reading 15 afterwards proves the failed fetch applied nothing.
        WriteData("remote_config.json", """{ "interstitial_delay": "30" }""");
        UseSettings($$"""{ "remote_config": { "fetch": { "answer": "{{answer}}" } } }""");
        StartManager();
        var w = RemoteConfigManager.WaitFetchConfigFinished(3f);
        Assert.True(StepUntil(() => w.IsFinished, 400));
        Assert.Equal(result ?? FetchResult.TimeOut, w.Result);
        Assert.Equal(15, RemoteConfigManager.GetValue<int>("interstitial_delay"));
        Assert.Equal(result.HasValue, RemoteConfigManager.twFetchAsync.IsFinished);
    }

    [Fact]
    public void A_second_fetch_is_never_started_and_a_finished_wait_answers_at_once()
    {
        FetchAndWait();
        // Asking again returns the finished result without starting anew; the start line must
        // therefore appear once in the log.
        Assert.Equal(FetchResult.Success, RemoteConfigManager.FetchConfig().Result);
        Assert.Contains("Fetched remote config before, the result is: Success", log.Texts);
        Assert.Equal(FetchResult.Success, RemoteConfigManager.WaitFetchConfigFinished(3f).Result);
        Assert.Equal(1, log.Count("Start fetch RemoteConfig..."));
    }

    [Fact]
    public void A_fetch_with_a_broken_file_fails_naming_the_file_and_line_and_leaves_it_as_it_was()
    {
        string path = Path.Combine(dataDir, "remote_config.json");
        // The value is missing on the third line, after two line breaks, which is the line number
        // the error has to name.
        WriteData("remote_config.json", "{\n \"interstitial_delay\": \"30\",\n \"x\": }");
        FetchAndWait();
        Assert.Equal(FetchResult.Failed, RemoteConfigManager.twFetchAsync.Result);
        Assert.Contains(Errors, e => e.StartsWith($"Remote config '{path}' line 3: ", StringComparison.Ordinal));
        // A file that cannot be parsed must be left for its owner to correct, not rewritten or
        // emptied.
        Assert.Equal("{\n \"interstitial_delay\": \"30\",\n \"x\": }", File.ReadAllText(path));
    }

    [Fact]
    public void The_dependency_check_failing_still_starts_the_fetch()
    {
        UseSettings("""{ "dependencies": { "check": { "answer": "fail" } } }""");
        FetchAndWait();
        // The start-up token reports InitFailed while the fetch succeeds, so the fetch waits for
        // the check to end but does not need it to pass.
        Assert.Equal(InitStatus.InitFailed, FirebaseManager.Instance.GetTokenWaitInitFinished().Result);
        Assert.Equal(FetchResult.Success, RemoteConfigManager.twFetchAsync.Result);
        Assert.Contains("<color=red>FirebaseManager init failed!</color>", log.Texts);
    }

    /// <summary>
    /// Holds two fixed times, so the pacing rule can be tested without showing an ad.
    /// </summary>
    private sealed class Shown(double inter, double rv) : IAdShowTimes
    {
        public double LastTimeShowInterstitialAds => inter;
        public double LastTimeShowRewardedAds => rv;
    }

    /// <summary>
    /// The ad delays are met when the elapsed time equals them: 15.0 - 0 passes for 15 and 14.9
    /// does not, and after a rewarded ad 30 - 20 passes for 10 but 30 - 25 does not. The first-open
    /// delay must be exceeded: 40.0 is refused for 40 and 40.5 allowed.
    /// </summary>
    [Theory]
    // now, last interstitial, last rewarded, first-open delay, interstitial delay, rewarded delay, allowed
    [InlineData(14.9, 0, 0, 0, 15, 0, false)]
    [InlineData(15.0, 0, 0, 0, 15, 0, true)]
    [InlineData(20.0, 10, 0, 0, 15, 0, false)]
    [InlineData(30.0, 15, 0, 0, 15, 0, true)]
    [InlineData(30.0, 0, 25, 0, 15, 10, false)]
    [InlineData(30.0, 0, 20, 0, 15, 10, true)]
    [InlineData(40.0, 0, 0, 40, 15, 0, false)]
    [InlineData(40.5, 0, 0, 40, 15, 0, true)]
    public void Pacing_needs_all_three_delays(double now, double inter, double rv, int first, int delay, int rvDelay, bool allowed)
    {
        WriteData("remote_config.json", $$"""{ "interstitial_first_open_delay": {{first}}, "interstitial_delay": {{delay}}, "interstitial_rv_delay": {{rvDelay}} }""");
        // The rule reads its delays from the fetched values, so the fetch has to finish before the
        // check.
        FetchAndWait();
        Assert.Equal(allowed, GameConfigLibrary.CheckCacDieuKienInterstitialDelay(now, new Shown(inter, rv)));
    }
}
