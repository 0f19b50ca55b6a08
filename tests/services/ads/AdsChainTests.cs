using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.TokenWaitSystem;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>From the win popup's x2 button through every layer to the reward decision, and the table of networks, load modes and player actions.</summary>
public sealed class AdsChainTests : AdsChainFixture
{
    /// <summary>
    /// A count and not a flag, so a callback that ran twice would show up as 2.
    /// </summary>
    private int paid;
    /// <summary>
    /// Managed thread ids are positive, so -1 can't pass for the main thread when nothing was paid.
    /// </summary>
    private int paidOnThread = -1;

    /// <summary>What the win popup does with the token: pay only on Finished.</summary>
    private TokenWait<ShowAdsResult> X2Money()
    {
        var t = AdsManager.ShowRewardedAds("popup win normal", "button x2 money");
        t.OnFinish(done =>
        {
            // The exception is tested first, so Result is read only from a token that ended
            // without one. Skipped and Failed fall through and pay nothing.
            if (done.Exception == null && done.Result == ShowAdsResult.Finished) { paid++; paidOnThread = Environment.CurrentManagedThreadId; }
        });
        return t;
    }

    [Fact]
    public void Polling_the_readiness_every_frame_logs_only_when_its_answer_changes()
    {
        Korvo.Extension.SimpleLog.TEST_MODE = true;
        StartStack();
        // 240 frames at 1/60 s make 4 s. The loads answer after about 1 s, so the loop covers both
        // the not-ready and the ready stretch.
        for (int frame = 0; frame < 240; frame++)
        {
            _ = AdsManager.Instance!.IsRewardedReady();
            _ = Mediation.CanShowInterstitial();
            host.Step();
        }
        // These two checks are the 241st of each kind. They repeat the answer of the last frames
        // and so must add no log line.
        Assert.True(Mediation.CanShowRewardVideo());
        Assert.True(Mediation.CanShowInterstitial());
        // Not ready at first, then ready once the network filled: two lines each for 241 checks.
        Assert.Equal(2, log.Count("Check can show reward video"));
        Assert.Equal(2, log.Count("Check can show interstitial"));
    }

    [Fact]
    public void The_ad_view_speaks_the_players_language()
    {
        // The language is global state: it is set before the view is built and put back in the
        // finally block, so later tests see English even if an assertion here fails.
        Korvo.Language.LanguageManager.ChangeLanguage("vi");
        try
        {
            StartStack();
            Assert.True(StepUntil(() => Mediation.CanShowRewardVideo()), "no rewarded video ever loaded");
            X2Money();
            Assert.True(StepUntilView());
            // Inactive children are included so that a label is found even while its button is
            // still hidden.
            Assert.Equal("Bỏ qua", View!.SkipButton!.GetComponentInChildren<Text>(includeInactive: true)!.Value);
            Assert.Equal("Đóng", View.CloseButton!.GetComponentInChildren<Text>(includeInactive: true)!.Value);
            WatchToTheEnd();
            Assert.Equal("Đã nhận thưởng", View!.EndCard!.GetComponentInChildren<Text>()!.Value);
        }
        finally { Korvo.Language.LanguageManager.ChangeLanguage("en"); }
    }

    [Fact]
    public void The_x2_button_pays_once_after_the_player_watches_the_video_and_closes_the_end_card()
    {
        StartStack();
        Assert.True(StepUntil(() => Mediation.CanShowRewardVideo()), "no rewarded video ever loaded");

        var token = X2Money();
        Assert.True(StepUntilView());
        Assert.Equal("admob", View!.NetworkName);
        Assert.Equal(AdsType.Rewarded, View.Kind);
        // Game time stands still under a full-screen ad; the countdown does not.
        Time.TimeScale = 0;
        WatchToTheEnd();
        Assert.Equal(AdView.RewardGranted, View!.EndCard!.GetComponentInChildren<Text>()!.Value);
        // Watching to the end is not enough: the token stays open until the end card is closed.
        Assert.False(token.IsFinished);
        Press(View.CloseButton);
        Assert.True(StepUntil(() => token.IsFinished));
        // Half a second of extra frames gives a second callback time to arrive; without them the
        // check for exactly one payment would prove little.
        host.Step(30);

        Assert.Equal(ShowAdsResult.Finished, token.Result);
        Assert.Equal(1, paid);
        // The networks raise their events on their own thread, as checked below, so this proves
        // that the outcome was carried back to the main thread before the caller was told.
        Assert.Equal(host.Runtime.MainThreadId, paidOnThread);
        Assert.Contains("ad_reward_click button x2 money ad_reward_location=popup win normal", gameEvents.Lines);
        Assert.Contains("ad_got_reward button x2 money ad_reward_location=popup win normal", gameEvents.Lines);
        Assert.Contains("show_ad_network admob", gameEvents.Lines);
        var last = shows[^1];
        Assert.Equal((AdsType.Rewarded, ShowAdsResult.Finished, "popup win normal", "button x2 money"), (last.adsType, last.showResult, last.where, last.reason));

        // The "or" parts belong to the pattern on e.Call, so the network and kind tests apply to
        // all three call names.
        var raised = Journal.Entries.Where(e => e.Network == "admob" && e.Kind == AdsType.Rewarded && e.Call is "loaded" or "reward earned" or "closed").ToList();
        Assert.NotEmpty(raised);
        Assert.All(raised, AssertOnNetworkThread);
        // This list isn't narrowed to one network: requests go out on the main thread, while the
        // answers above come in on the network's thread.
        var calls = Journal.Entries.Where(e => e.Call is "load" or "show").ToList();
        Assert.All(calls, e => Assert.Equal(host.Runtime.MainThreadId, e.ThreadId));
        // The show is followed by a fresh load of the next video.
        var admob = Journal.Calls().Where(c => c.StartsWith("admob", StringComparison.Ordinal) && c.EndsWith("Rewarded", StringComparison.Ordinal)).ToList();
        // Eight entries cover one full cycle and the load that follows it. Later entries, such as
        // the answer to that second load, depend on timing and are cut off.
        Assert.Equal(new[] { "admob load Rewarded", "admob loaded Rewarded", "admob show Rewarded", "admob opened Rewarded", "admob completed Rewarded", "admob reward earned Rewarded", "admob closed Rewarded", "admob load Rewarded" }, admob.Take(8));
    }

    public enum Player { Watch, Skip }

    /// <summary>
    /// Each row runs one network alone. For example, code 1 with Late answers its load at 5 s, but
    /// the request comes at 2 s, so it ends Failed with nothing paid and no closing event. The
    /// player action only matters in the Fill rows, since no view opens in the others.
    /// </summary>
    [Theory]
    // network code, load mode, what the player does -> result, paid, the game event that closes the request
    // (none when nothing loaded: the facade finds no service ready and answers Failed without asking the library)
    [InlineData(0, StandInLoadMode.Fill, Player.Watch, ShowAdsResult.Finished, 1, "ad_got_reward")]
    [InlineData(0, StandInLoadMode.Fill, Player.Skip, ShowAdsResult.Skipped, 0, "ad_reward_skip")]
    [InlineData(0, StandInLoadMode.Fail, Player.Watch, ShowAdsResult.Failed, 0, null)]
    [InlineData(0, StandInLoadMode.Never, Player.Watch, ShowAdsResult.Failed, 0, null)]
    [InlineData(1, StandInLoadMode.Fill, Player.Watch, ShowAdsResult.Finished, 1, "ad_got_reward")]
    [InlineData(1, StandInLoadMode.Fill, Player.Skip, ShowAdsResult.Skipped, 0, "ad_reward_skip")]
    [InlineData(1, StandInLoadMode.Late, Player.Watch, ShowAdsResult.Failed, 0, null)]
    [InlineData(2, StandInLoadMode.Fill, Player.Watch, ShowAdsResult.Finished, 1, "ad_got_reward")]
    [InlineData(2, StandInLoadMode.Fill, Player.Skip, ShowAdsResult.Skipped, 0, "ad_reward_skip")]
    [InlineData(3, StandInLoadMode.Fill, Player.Watch, ShowAdsResult.Finished, 1, "ad_got_reward")]
    [InlineData(3, StandInLoadMode.Fill, Player.Skip, ShowAdsResult.Skipped, 0, "ad_reward_skip")]
    [InlineData(3, StandInLoadMode.Fail, Player.Watch, ShowAdsResult.Failed, 0, null)]
    [InlineData(4, StandInLoadMode.Fill, Player.Watch, ShowAdsResult.Finished, 1, "ad_got_reward")]
    [InlineData(4, StandInLoadMode.Fill, Player.Skip, ShowAdsResult.Skipped, 0, "ad_reward_skip")]
    [InlineData(4, StandInLoadMode.Never, Player.Watch, ShowAdsResult.Failed, 0, null)]
    public void Network_by_load_mode_by_player_action(int code, StandInLoadMode mode, Player player, ShowAdsResult expected, int expectedPaid, string? closingEvent)
    {
        string network = MyAdType.NetworkName(code);
        settings.For(network).With(AdsType.Rewarded, mode);
        // With a single configured entry no other network can step in for a rewarded video, so the
        // result depends on this one's load mode.
        UseConfig(Config("reward_video", (code, 1, network + "-rv")));
        StartStack();
        // Loads answer after 1 s, late ones after 5 s; ask at 2 s, as a player reaching the win popup.
        host.StepSeconds(2f);

        var token = X2Money();
        if (mode == StandInLoadMode.Fill)
        {
            Assert.True(StepUntilView());
            Assert.Equal(network, View!.NetworkName);
            if (player == Player.Skip) Press(View.SkipButton!);
            else
            {
                WatchToTheEnd();
                Press(View!.CloseButton);
            }
        }
        // 1200 frames are 20 s of game time, a bound that turns a stuck request into a failure
        // with a message.
        Assert.True(StepUntil(() => token.IsFinished, 1200), "the request never ended");
        host.Step(20);

        Assert.Equal(expected, token.Result);
        Assert.Equal(expectedPaid, paid);
        // The event name is the text before the first space, so "ad_got_reward button x2 money
        // ..." is compared as "ad_got_reward".
        if (closingEvent == null) Assert.DoesNotContain(gameEvents.Lines, l => l.StartsWith("ad_reward_click", StringComparison.Ordinal));
        else Assert.Equal(closingEvent, gameEvents.Lines.Last(l => l.StartsWith("ad_", StringComparison.Ordinal)).Split(' ')[0]);
        // Single also fails when the request was reported twice.
        Assert.Equal(expected, shows.Single(s => s.adsType == AdsType.Rewarded).showResult);
        var journal = Journal.Calls();
        Assert.Contains($"{network} load Rewarded", journal);
        Assert.Equal(mode == StandInLoadMode.Fill ? 1 : 0, journal.Count(c => c == $"{network} show Rewarded"));
        if (mode == StandInLoadMode.Fail) Assert.Contains($"{network} load failed Rewarded", journal);
        if (mode == StandInLoadMode.Never) Assert.DoesNotContain(journal, c => c.StartsWith(network + " load failed", StringComparison.Ordinal) || c.StartsWith(network + " loaded", StringComparison.Ordinal));
        // Nothing is left on screen and the kind is free again.
        Assert.Null(View);
        // The facade keeps the running request here; null means that it has let go of it and
        // another rewarded request can start.
        Assert.Null(AdsManager.Instance!.twShowRewardedAd);
    }

    /// <summary>
    /// No button is pressed and no video is watched here, so the configured answer alone has to
    /// finish the token.
    /// </summary>
    [Theory]
    [InlineData(ShowAdsResult.Finished, 1)]
    [InlineData(ShowAdsResult.Skipped, 0)]
    [InlineData(ShowAdsResult.Failed, 0)]
    public void Settings_answering_one_way_end_every_video_that_way_without_a_player(ShowAdsResult answer, int expectedPaid)
    {
        AdsStandInSettings.Current = AdsStandInSettings.Answering(answer);
        StartStack();
        host.StepSeconds(1f);
        var token = X2Money();
        Assert.True(StepUntil(() => token.IsFinished, 600));
        Assert.Equal(answer, token.Result);
        Assert.Equal(expectedPaid, paid);
    }
}
