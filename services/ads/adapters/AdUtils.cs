/*
 * Turns a show request from the game into one or more tries at the mediation, and logs its stages
 * as game events. The static methods are the way in; they use the component behind Instance to run
 * the retry coroutines and to hold the reload listeners. A rewarded show tries once inside the
 * call and starts a routine only when that fails, while an interstitial show makes its tries
 * inside the routine. The Async methods turn the callback into a task, and the interstitial one
 * goes straight to the mediation, without retries or logging.
 */
using System.Collections;
using Engine;
using Korvo.AdsSystem;
using ExternalModules.GameLog;
using Korvo.Extension;

namespace ExternalModules.Ads;

/// <summary>
/// The entry point of the in-house ad library: shows with retries and game-event logging over the mediation.
/// A rewarded request that could not start is retried "retry_ad_time" times, "retry_ad_delay" seconds of
/// real time apart, while there is internet; an interstitial request makes one attempt more than that. The
/// retry routines run on this component, so they go on whatever the game's time scale.
/// </summary>
public sealed class AdUtils : Component
{
    /// <summary>Listeners told when a reload pass is asked for (the demo home scene).</summary>
    public Action? m_OnStartReloadInterstitial;
    public Action? m_OnStartReloadRewarded;

    /// <summary>
    /// Makes the object on first use when no instance is claimed, so callers need no scene setup.
    /// </summary>
    public static AdUtils Instance => Singleton<AdUtils>.Instance ?? new GameObject("AdUtils").AddComponent<AdUtils>();

    private static MyAdsManager Mediation => MyAdsManager.getInstance();

    public static bool CanShowInterstitial() => Mediation.CanShowInterstitial();
    public static bool CanShowRewardedVideo() => Mediation.CanShowRewardVideo();

    public static void ReloadInterstitial(Action<bool>? onAdLoaded)
    {
        // Listeners are told first, so they see the pass begin even if onAdLoaded is called back
        // at once.
        Instance.m_OnStartReloadInterstitial?.Invoke();
        Mediation.CheckReloadInterstitial(onAdLoaded, MyAdsManager.ReloadTimeOut);
    }

    public static void ReloadRewardedVideo(Action<bool>? onAdLoaded)
    {
        Instance.m_OnStartReloadRewarded?.Invoke();
        Mediation.CheckReloadRewardVideo(onAdLoaded, MyAdsManager.ReloadTimeOut);
    }

    public static void ShowInterstitial(string place, Action<bool>? result)
    {
        // Logged once per request, before the first try; the routine adds the success or fail
        // event at its end.
        AdGameEvents.Current.LogEvent(RkGameLogCode.ad_interstitial_show, place, null);
        var self = Instance;
        self.StartCoroutine(self.InterstitialWithRetries(place, result));
    }

    public static Task<bool> ShowInterstitialAsync(string place)
    {
        // Continuations are queued, so awaiting code does not run inside the mediation's callback.
        // TrySetResult ignores a second answer where SetResult would throw.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Mediation.ShowInterstitial(ok => done.TrySetResult(ok));
        return done.Task;
    }

    /// <summary>
    /// NotEarned and NotShown both reach this caller as false; the cast picks the overload that
    /// tells them apart.
    /// </summary>
    public static void ShowRewardedVideo(string buttonName, Action<bool>? result, IReadOnlyDictionary<string, object>? customLogData) =>
        ShowRewardedVideo(buttonName, (Action<RewardedOutcome>)(o => result?.Invoke(o == RewardedOutcome.Earned)), customLogData);

    /// <summary>The rewarded show with retries, telling a video shown but not earned from one never shown.</summary>
    public static void ShowRewardedVideo(string buttonName, Action<RewardedOutcome> result, IReadOnlyDictionary<string, object>? customLogData)
    {
        SimpleLog.Log("Call show reward video");
        AdGameEvents.Current.LogEvent(RkGameLogCode.ad_button_click, buttonName, customLogData);
        // Shared by the first try and the retries, so a video shown on either path logs the same
        // reward or skip event before the caller hears.
        Action<bool> onOutcome = earned =>
        {
            AdGameEvents.Current.LogEvent(earned ? RkGameLogCode.ad_got_reward : RkGameLogCode.ad_reward_skip, buttonName, customLogData);
            result(earned ? RewardedOutcome.Earned : RewardedOutcome.NotEarned);
        };
        if (Mediation.ShowRewardVideo(onOutcome)) return;
        // Without internet the answer is NotShown at once, with no retries and no fail event.
        if (!AdsReachability.HasInternet) { result(RewardedOutcome.NotShown); return; }
        var self = Instance;
        self.StartCoroutine(self.RewardedRetries(buttonName, customLogData, onOutcome, result));
    }

    public static Task<bool> ShowrRewardedVideoAsync(string buttonName, IReadOnlyDictionary<string, object>? customLogData)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ShowRewardedVideo(buttonName, (Action<bool>)(ok => done.TrySetResult(ok)), customLogData);
        return done.Task;
    }

    public static void ShowBanner(Action<bool>? result) => result?.Invoke(Mediation.ShowBanner());

    public static void HideBanner() => Mediation.HideBanner();

    protected override void Awake() => Singleton<AdUtils>.Claim(this, "Only one AdUtils may exist --> destroyed");
    protected override void OnDestroy() => Singleton<AdUtils>.Release(this);

    private IEnumerator RewardedRetries(string buttonName, IReadOnlyDictionary<string, object>? data, Action<bool> onOutcome, Action<RewardedOutcome> result)
    {
        var m = Mediation;
        int attempts = m.m_RetryAdTime;
        float delay = m.m_RetryAdDelay;
        // With 2 attempts, plus the try ShowRewardedVideo has already made, the mediation is asked
        // up to 3 times. The wait comes first because a try has only just failed; 0 attempts leads
        // straight to the fail event.
        for (int i = 0; i < attempts; i++)
        {
            AdGameEvents.Current.LogAdRetry(i + 1);
            SimpleLog.Log("Retry show reward " + i);
            yield return new WaitForSecondsRealtime(delay);
            // Once a show is accepted, onOutcome carries the answer, so leaving here keeps
            // NotShown from being sent as well.
            if (Mediation.ShowRewardVideo(onOutcome)) yield break;
        }
        AdGameEvents.Current.LogEvent(RkGameLogCode.ad_reward_fail, buttonName, data);
        result(RewardedOutcome.NotShown);
    }

    private IEnumerator InterstitialWithRetries(string place, Action<bool>? onFinish)
    {
        var m = Mediation;
        int retries = m.m_RetryAdTime;
        float delay = m.m_RetryAdDelay;
        bool hasAd = false;
        // The first try counts in this loop: 2 retries give i = 0, 1, 2, so three tries with two
        // delays between them.
        for (int i = 0; i <= retries; i++)
        {
            AdGameEvents.Current.LogAdRetry(i + 1);
            // Null means no answer yet. Declared inside the loop, it is a new variable for each
            // try, so a repeated callback from an earlier try cannot change this one.
            bool? shown = null;
            Mediation.ShowInterstitial(ok => shown = ok);
            while (shown == null) yield return null;
            if (shown == true) { hasAd = true; break; }
            if (!AdsReachability.HasInternet) break;
            if (i < retries) yield return new WaitForSecondsRealtime(delay);
        }
        AdGameEvents.Current.LogEvent(hasAd ? RkGameLogCode.ad_interstitial_success : RkGameLogCode.ad_interstitial_fail, place, null);
        onFinish?.Invoke(hasAd);
    }
}
