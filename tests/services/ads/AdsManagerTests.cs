/*
 * Checks the rules of `AdsManager` on its own, with scripted services and conditions in place of
 * ad networks. The constructor puts one facade in the headless engine and collects the events of
 * both dispatchers in one list. A test then attaches services, asks for a show through the static
 * methods and reads the returned token. An accepted show stays running until the test sets a
 * result or an exception on the service's `lastToken`, and time moves only when the test steps the
 * host.
 */
using Engine;
using Korvo.AdsSystem;
using Korvo.EventDispatcherSystem;
using Korvo.TokenWaitSystem;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>
/// The base constructor has already built the host by the time the facade's game object is created
/// here, and the static requests in the tests go to this one instance.
/// </summary>
public sealed class AdsManagerTests : AdsFixture
{
    private readonly AdsManager ads;
    private readonly List<string> events = new();

    public AdsManagerTests()
    {
        ads = new GameObject("Ads").AddComponent<AdsManager>();
        // Both dispatchers write to the same list under their own prefix, so one posted event
        // gives two entries, the instance one first. The tests rely on that order when they look
        // at `events[0]`, `events[3]` and `events[^1]`.
        EventDispatcher.Instance.RegisterListener<ShowAdsInfo>(AdsEventId.OnShow, i => events.Add("instance " + i));
        EventDispatcher.Persistent.RegisterListener<ShowAdsInfo>(AdsEventId.OnShow, i => events.Add("persistent " + i));
        EventDispatcher.Instance.RegisterListener<CallShowAdsInfo>(AdsEventId.OnCallShow, i => events.Add("instance " + i));
        EventDispatcher.Persistent.RegisterListener<CallShowAdsInfo>(AdsEventId.OnCallShow, i => events.Add("persistent " + i));
    }

    /// <summary>
    /// Services are appended, so the order of the calls to this helper is the order in which the
    /// facade asks them. Called with no kinds, it gives a service that is never ready.
    /// </summary>
    private ScriptedAdsService Service(params AdsType[] ready)
    {
        var s = ads.GameObject.AddComponent<ScriptedAdsService>();
        foreach (var k in ready) s.ready.Add(k);
        ads.listAdsService.Add(s);
        return s;
    }

    /// <summary>
    /// A kind other than banner or interstitial falls through to rewarded. The default "w" and "r"
    /// turn up again in the expected event text, `where=w reason=r`.
    /// </summary>
    private TokenWait<ShowAdsResult> Request(AdsType kind, string? where = "w", string? reason = "r") => kind switch
    {
        AdsType.Banner => AdsManager.ShowBannerAds(where, reason),
        AdsType.Interstitial => AdsManager.ShowInterstitialAds(where, reason),
        _ => AdsManager.ShowRewardedAds(where, reason),
    };

    /// <summary>
    /// The event counts follow from how far a request gets. A refused call check posts nothing (0);
    /// a refused show check comes after the call-show event on both dispatchers (2); with both
    /// checks passed but no service attached, the show event with its Failed result is added on
    /// both (4).
    /// </summary>
    [Theory]
    // kind, call check, show check, expected result, log line, events posted (both dispatchers)
    [InlineData(AdsType.Rewarded, false, true, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện CallShowRewarded", 0)]
    [InlineData(AdsType.Interstitial, false, true, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện CallShowInterstitialAd", 0)]
    [InlineData(AdsType.Banner, false, true, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện CallShowBannerAd", 0)]
    [InlineData(AdsType.Rewarded, true, false, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện ShowRewarded", 2)]
    [InlineData(AdsType.Interstitial, true, false, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện ShowInterstitialAd", 2)]
    [InlineData(AdsType.Banner, true, false, ShowAdsResult.NotEnoughCondition, "Không đủ điều kiện ShowBannerAd", 2)]
    [InlineData(AdsType.Rewarded, true, true, ShowAdsResult.Failed, null, 4)]
    public void Refusals_answer_at_once_with_their_line_and_events(AdsType kind, bool call, bool show, ShowAdsResult expected, string? line, int eventCount)
    {
        var c = ads.GameObject.AddComponent<ScriptedCondition>();
        c.call = call; c.show = show;
        ads.listCondition.Add(c);
        // This second condition says yes to both checks and is there for its counter: it stays at
        // 0 only if the facade stops at the first refusal.
        var second = ads.GameObject.AddComponent<ScriptedCondition>();
        ads.listCondition.Add(second);

        var t = Request(kind);
        // No frame is stepped before this, so a refusal has to come back as a token that is
        // already finished.
        Assert.True(t.IsFinished);
        Assert.Equal(expected, t.Result);
        if (line != null) Assert.Equal(1, log.Count(line));
        Assert.Equal(eventCount, events.Count);
        if (eventCount > 0) Assert.StartsWith("instance call show " + kind, events[0]);
        if (eventCount == 4) Assert.Equal($"persistent show {kind} Failed where=w reason=r", events[3]);
        // The first no stops the asking.
        if (!call) Assert.Equal(0, second.asked);
    }

    [Fact]
    public void The_first_ready_service_shows_the_ones_before_are_asked_to_load_and_later_ones_are_untouched()
    {
        // The first service has nothing ready while the second and third both do, so the third
        // shows whether the search stops at the first match.
        var first = Service();
        var second = Service(AdsType.Interstitial);
        var third = Service(AdsType.Interstitial);
        var t = AdsManager.ShowInterstitialAds("popup win normal", "button next level");
        Assert.False(t.IsFinished);
        // The caller gets the service's own token, not a wrapper around it, so answering
        // `lastToken` is what finishes the request.
        Assert.Same(second.lastToken, t);
        Assert.Equal(new[] { "ready? Interstitial", "load Interstitial" }, first.calls);
        Assert.Equal(new[] { "ready? Interstitial", "show Interstitial" }, second.calls);
        Assert.Empty(third.calls);
        Assert.Equal("popup win normal", second.lastParameters!["where"]);
    }

    [Fact]
    public void A_finished_show_frees_the_kind_posts_its_result_preloads_and_notes_the_times()
    {
        var s = Service(AdsType.Rewarded);
        // Thirty frames at 1/60 s put about 0.5 s on the clock, so a noted time can be told from
        // the 0 of a kind that was not shown.
        host.Step(30);
        var t = AdsManager.ShowRewardedAds("popup win normal", "button x2 money");
        float accepted = AdsManager.lastTimeCallShowRewardedAdsSuccess;
        Assert.True(accepted > 0);
        Assert.Same(t, ads.twShowRewardedAd);
        host.Step(10);
        // Drops the readiness question and the show itself, so that the later comparison sees only
        // what the end of the show causes. The start-up preload cannot interfere, as its three
        // seconds are not over after 40 frames.
        s.calls.Clear();
        s.lastToken!.SetResult(ShowAdsResult.Finished);
        Assert.Null(ads.twShowRewardedAd);
        Assert.Equal("persistent show Rewarded Finished where=popup win normal reason=button x2 money", events[^1]);
        // The scripted service took the kind out of `ready` when it showed, so the facade's
        // question gets a no and a load follows.
        Assert.Equal(new[] { "ready? Rewarded", "load Rewarded" }, s.calls);
        Assert.True(AdsManager.lastTimeShowRewardedAds >= accepted);
        Assert.Equal(0f, AdsManager.lastTimeShowInterstitialAds);
    }

    [Fact]
    public void A_second_show_of_a_running_kind_is_pending_and_leaves_the_first_alone_other_kinds_go_ahead()
    {
        var s = Service(AdsType.Rewarded, AdsType.Interstitial);
        // The service stays ready after the first show, so the second request can be turned down
        // only because the first is still running.
        s.becomesUnreadyAfterShow = false;
        var first = AdsManager.ShowRewardedAds("a", "b");
        events.Clear();
        var second = AdsManager.ShowRewardedAds("a", "c");
        Assert.Equal(ShowAdsResult.Pending, second.Result);
        Assert.Equal(1, log.Count(AdsManager.BusyMessage));
        Assert.Contains("persistent show Rewarded Pending where=a reason=c", events);
        Assert.False(first.IsFinished);
        Assert.Same(first, ads.twShowRewardedAd);
        Assert.False(AdsManager.ShowInterstitialAds("x", null).IsFinished);
    }

    [Fact]
    public void A_token_failed_with_an_error_counts_as_failed_and_frees_the_kind()
    {
        var s = Service(AdsType.Interstitial);
        AdsManager.ShowInterstitialAds("resume game", null);
        s.lastToken!.SetException(new InvalidOperationException("network gone"));
        Assert.Null(ads.twShowInterstitialAd);
        Assert.Equal("persistent show Interstitial Failed where=resume game reason=-", events[^1]);
        Assert.True(log.ContainsPart("network gone"));
        // The failed show used up the scripted readiness. Without this line the next request would
        // fail for want of a ready service and say nothing about whether the kind was freed.
        s.ready.Add(AdsType.Interstitial);
        Assert.False(AdsManager.ShowInterstitialAds("resume game", null).IsFinished);
    }

    [Fact]
    public void Empty_where_and_reason_pass_no_parameters_and_the_callers_map_is_passed_on_unchanged()
    {
        var s = Service(AdsType.Rewarded);
        s.becomesUnreadyAfterShow = false;
        AdsManager.ShowRewardedAds("", "");
        Assert.Null(s.lastParameters);
        // Each show has to be finished before the next request; a running one would make it
        // Pending, and the service would never receive the parameters being checked.
        s.lastToken!.SetResult(ShowAdsResult.Skipped);
        AdsManager.ShowRewardedAds();
        Assert.Null(s.lastParameters);
        s.lastToken!.SetResult(ShowAdsResult.Skipped);
        var mine = ParametersWhereReason.Create("popup lose normal", "button skip");
        AdsManager.ShowRewardedAds(mine);
        Assert.Same(mine, s.lastParameters);
    }

    [Fact]
    public void Short_forms_without_a_facade_answer_failed_and_name_the_request()
    {
        // The immediate form of destroy is needed because the static calls follow without a frame
        // in between.
        GameObject.DestroyImmediate(ads.GameObject);
        var t = AdsManager.ShowRewardedAds("popup win normal", "button x2 money");
        Assert.Equal(ShowAdsResult.Failed, t.Result);
        Assert.True(log.ContainsPart("ShowRewardedAds where=popup win normal reason=button x2 money"));
        Assert.Equal(ShowAdsResult.Failed, AdsManager.ShowBannerAds().Result);
    }

    [Fact]
    public void A_second_facade_destroys_itself_and_the_first_stays()
    {
        var again = new GameObject("Ads 2").AddComponent<AdsManager>();
        // The duplicate gets one frame for its removal to take effect before its state is read.
        host.Step();
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(again.IsDestroyed);
        Assert.Equal(1, log.Count(AdsManager.DuplicateMessage));
    }

    [Fact]
    public void Start_up_preload_waits_thirty_frames_then_three_real_seconds_and_skips_banners()
    {
        var s = Service(AdsType.Rewarded);
        host.Step(31);
        // 30 end-of-frame moments have passed; now 3 s of real time.
        host.StepSeconds(2.9f);
        // 2.9 s is just short of the three-second wait, and the 0.2 s that follow bring it to 3.1
        // s, so the load is pinned between the two.
        Assert.DoesNotContain("load Interstitial", s.calls);
        host.StepSeconds(0.2f);
        // Interstitial is not ready, so it is asked and loaded; rewarded is ready, so it is only
        // asked. The exact list also proves that no banner question or load was made.
        Assert.Equal(new[] { "ready? Interstitial", "load Interstitial", "ready? Rewarded" }, s.calls);
    }
}
