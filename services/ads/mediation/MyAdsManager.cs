using System.Collections;
using Engine;
using Korvo.AdsSystem;
using Korvo.Extension;

namespace ExternalModules.Ads;

/// <summary>
/// The mediation: the ad configuration (remote value, else the stored "ads_config", else the shipped
/// resource), its lists ordered by weight, the adapters initialised from them, shows on the first network in
/// weight order that has an ad ready, and reload passes after each show.
/// <para>Rules kept here: every show that started ends with exactly one outcome, delivered to the request that
/// asked (the rewarded outcome 0.2 s of real time after the network reported it); a second show of a kind
/// while one is up is refused, not swallowed; a reload pass times out on real time and abandons the loads
/// still outstanding, so the next pass loads afresh; a banner loaded by a network goes up only while one is
/// wanted (asked for since the last hide). Main thread only: adapters bring network events here first.</para>
/// </summary>
public sealed class MyAdsManager : Component
{
    public const string PREF_ADS_CONFIG = "ads_config";
    public const string PREF_PAUSE_TIME = "pause_time";
    public const string ConfigResource = "Data/ad_config_android";
    public const string RemoteConfigKey = "ad_config_android";
    public const float ReloadTimeOut = 3f;
    public const string TimeOutLine = "AM: reload pass timed out; loads that never answered were given up: ";
    /// <summary>Seconds of real time between a network's rewarded outcome and the caller hearing it.</summary>
    public const float RewardOutcomeDelay = 0.2f;
    /// <summary>The engine vendor's game ids: the build configuration's, which the game hands to the services (one source).</summary>
    public static string ENGINE_GAME_ID_ANDROID => Korvo.ServiceProviders.ServiceBuildValues.Current.EngineAdsAndroidId;
    public static string ENGINE_GAME_ID_IOS => Korvo.ServiceProviders.ServiceBuildValues.Current.EngineAdsIOSId;

    public readonly List<MyAdType> listInterstitial = new();
    public readonly List<MyAdType> listBanner = new();
    public readonly List<MyAdType> listRewardedVideo = new();

    public Action<bool>? m_OnRewardResult;
    public Action<bool>? m_OnInterstitialFinish;
    public Action<bool>? m_OnAdLoaded_Banner;
    public Action<bool>? m_OnAdLoaded_Interstitial;
    public Action<bool>? m_OnAdLoaded_RewardedVideo;
    public bool SHOWING_BANNER;
    public int m_RetryAdTime;
    public float m_RetryAdDelay = 2f;

    /// <summary>
    /// Null while no interstitial is up. It is filled just before the adapter is asked and emptied
    /// when that same request ends, and ShowInterstitial refuses a new request as long as it is
    /// set.
    /// </summary>
    private ShowRequest? interstitialUp;
    private ShowRequest? rewardedUp;
    /// <summary>
    /// Differs from SHOWING_BANNER: after ShowBanner finds nothing ready this is true and
    /// SHOWING_BANNER false, and that state lets a later load put the banner up.
    /// </summary>
    private bool bannerWanted;
    private Coroutine? interstitialTimeOut;
    private Coroutine? rewardedTimeOut;
    /// <summary>
    /// True once any network brought an ad in the current interstitial pass; ReloadPass resets it,
    /// and the time-out reads it to decide whether to report false.
    /// </summary>
    private bool interstitialPassLoaded;
    private bool rewardedPassLoaded;

    public static MyAdsManager? instance => Singleton<MyAdsManager>.Instance;

    public static MyAdsManager getInstance() => instance ?? new GameObject("MyAdsManager").AddComponent<MyAdsManager>();

    /// <summary>Whether a banner is wanted on screen: asked for since the last hide.</summary>
    public bool BannerWanted => bannerWanted;

    // ---- configuration ----

    /// <summary>Whether <see cref="LoadAdsConfig"/> has run (the boot runs it before the facade is put together).</summary>
    public bool ConfigLoaded { get; private set; }

    /// <summary>
    /// Tries the remote text, then the stored one, then the shipped resource, stopping at the first
    /// that parses. An object without any known list also counts as parsed and leaves the lists
    /// empty, so no fallback follows. If all three are refused, InitAds is not run. ConfigLoaded
    /// turns true in either case: it says the method was called, not that it succeeded.
    /// </summary>
    public void LoadAdsConfig()
    {
        ConfigLoaded = true;
        var remote = AdsRemoteValues.Current;
        m_RetryAdTime = remote.GetInt("retry_ad_time", 0);
        m_RetryAdDelay = remote.GetFloat("retry_ad_delay", 2f);
        // In test mode the key read is "test_ad_config_android", otherwise "ad_config_android".
        string key = (SimpleLog.TEST_MODE ? "test_" : "") + RemoteConfigKey;
        string text = remote.GetString(key, "");
        bool ok = false;
        if (!string.IsNullOrEmpty(text))
        {
            // Parsed before it is stored: a broken remote text must not replace the last good one.
            ok = ParseAdConfig(text);
            if (ok)
            {
                Log.Info("Save ad config to prefs ");
                Prefs.SetString(PREF_ADS_CONFIG, text);
                Prefs.Save();
            }
        }
        // An absent remote text and a broken one both leave ok false, so they take the same way
        // down.
        if (!ok)
        {
            Log.Info("Load ad config from prefs ");
            string stored = Prefs.GetString(PREF_ADS_CONFIG, "");
            if (!string.IsNullOrEmpty(stored)) ok = ParseAdConfig(stored);
        }
        if (!ok)
        {
            Log.Info("Load ad config from resources");
            ok = ParseAdConfig(LoadConfigFromAsset());
        }
        SimpleLog.Log("Parse ad config " + ok);
        if (ok) InitAds();
    }

    /// <summary>
    /// A missing resource is turned into an exception so that it takes the same path as a failed
    /// read: it is logged here and the caller gets a text that ParseAdConfig refuses.
    /// </summary>
    public static string LoadConfigFromAsset()
    {
        try
        {
            return Runtime.Current.Resources.LoadText(ConfigResource) ?? throw new FileNotFoundException("no resource " + ConfigResource);
        }
        catch (Exception e)
        {
            Log.Error("Read default ad_config from asset fail " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// The lists change only after the whole text was read, so a refused text leaves the previous
    /// entries in place. Entries stand in document order until InitAds sorts them.
    /// </summary>
    public bool ParseAdConfig(string data)
    {
        var config = AdConfigReader.TryRead(data, out var error);
        if (config == null)
        {
            Log.Error("Parse ad config fail : " + error);
            return false;
        }
        Replace(listRewardedVideo, config.reward_video);
        Replace(listBanner, config.banner);
        Replace(listInterstitial, config.interstitial);
        SimpleLog.Log("AD rewards");
        SimpleLog.Log(string.Join(", ", listRewardedVideo));
        return true;
    }

    /// <summary>
    /// The controllers are cleared before entries are handed over again, and sorting comes first so
    /// that adapters receive them from the highest weight down. An exception ends the remaining
    /// inits in the try block, yet the banner reload and InitSDK still run.
    /// </summary>
    public void InitAds()
    {
        Log.Info("Ads Manager Ads : Init Ads");
        AdmobController.getInstance().ClearAds();
        AudienceNetworkController.getInstance().ClearAds();
        SortListAds();
        try
        {
            foreach (var e in listBanner) AdNetworkMgr.GetBannerController(e.adType)?.InitBanner(e);
            SimpleLog.Log("Init reward interstitial");
            foreach (var e in listInterstitial) AdNetworkMgr.GetAdController(e.adType)?.InitInterstitial(e);
            SimpleLog.Log("Init reward video");
            foreach (var e in listRewardedVideo) AdNetworkMgr.GetAdController(e.adType)?.InitRewardAds(e);
        }
        catch (Exception e)
        {
            Log.Error("Init ads error: " + e.Message);
        }
        CheckReloadBanner(m_OnAdLoaded_Banner);
        global::ExternalModules.Ads.Engine.EngineAdsController.getInstance().InitSDK();
    }

    /// <summary>
    /// Weights 10, 30, 20 become 30, 20, 10. List.Sort is not stable, so entries that compare equal
    /// may not keep their document order. The show and reload loops rely on this order and do not
    /// sort themselves.
    /// </summary>
    public void SortListAds()
    {
        listInterstitial.Sort(CompareAdType.Instance);
        listBanner.Sort(CompareAdType.Instance);
        listRewardedVideo.Sort(CompareAdType.Instance);
    }

    // ---- interstitials ----

    /// <summary>
    /// Whether an interstitial can show now. Screens poll it every frame (a show button's state), so, like the
    /// rewarded check, its test-mode line comes only when the answer changes.
    /// </summary>
    public bool CanShowInterstitial()
    {
        bool ready = false;
        foreach (var e in listInterstitial)
            if (AdNetworkMgr.GetAdController(e.adType)?.CanShowInterstitial(e) == true) { ready = true; break; }
        if (lastInterstitialReadyAnswer != ready)
        {
            SimpleLog.Log("Check can show interstitial");
            lastInterstitialReadyAnswer = ready;
        }
        return ready;
    }

    private bool? lastInterstitialReadyAnswer;

    /// <summary>
    /// The caller hears false through onFinish on every refusal, besides the return value. A
    /// request refused because one is already up is answered directly and starts no reload; the
    /// other refusals go through OnInterstitialFinish, which starts one.
    /// </summary>
    public bool ShowInterstitial(Action<bool>? onFinish)
    {
        if (interstitialUp != null)
        {
            Log.Warning("AM: an interstitial is already showing; this request is refused");
            onFinish?.Invoke(false);
            return false;
        }
        var request = new ShowRequest(onFinish, "interstitial");
        m_OnInterstitialFinish = onFinish;
        if (!CanShowInterstitial())
        {
            OnInterstitialFinish(request, false);
            return false;
        }
        foreach (var e in listInterstitial)
        {
            var adapter = AdNetworkMgr.GetAdController(e.adType);
            if (adapter == null || !adapter.CanShowInterstitial(e)) continue;
            SimpleLog.Log("AM:show interstitial by weight");
            SimpleLog.Log("AM:show inter : " + e.adID + " - " + e.adType);
            // Set before the call because the adapter may report the end from inside it; set
            // afterwards, the slot would stay taken by a finished request and block later shows.
            interstitialUp = request;
            if (adapter.ShowInterstitial(e, ok => OnInterstitialFinish(request, ok))) return true;
            // The adapter refused after all: the request ends here, once, and nothing is left up.
            if (interstitialUp == request) interstitialUp = null;
            if (!request.Answered) OnInterstitialFinish(request, false);
            return false;
        }
        // Reached when an entry was ready in CanShowInterstitial but none is by the time of the
        // loop.
        Log.Info("AM: show inter fail");
        OnInterstitialFinish(request, false);
        return false;
    }

    public void CheckReloadInterstitial(Action<bool>? onAdLoaded, float timeOut) => ReloadPass(AdsType.Interstitial, onAdLoaded, timeOut);

    // ---- rewarded videos ----

    /// <summary>
    /// Whether a rewarded video can show now. Games and buttons poll it every frame, so its test-mode line comes only
    /// when the answer changes (the first call, then each change), not once a call.
    /// </summary>
    public bool CanShowRewardVideo()
    {
        bool ready = false;
        foreach (var e in listRewardedVideo)
            if (AdNetworkMgr.GetAdController(e.adType)?.CanShowRewardedVideo(e) == true) { ready = true; break; }
        if (lastRewardReadyAnswer != ready)
        {
            SimpleLog.Log("Check can show reward video");
            lastRewardReadyAnswer = ready;
        }
        return ready;
    }

    private bool? lastRewardReadyAnswer;

    /// <summary>
    /// Unlike ShowInterstitial, a false return comes without a call to onFinish, so the caller must
    /// act on the return value. Only the first ready entry is tried: when its adapter refuses, the
    /// method returns false and does not go on to the next network.
    /// </summary>
    public bool ShowRewardVideo(Action<bool>? onFinish)
    {
        Log.Info("AM:show reward video");
        if (rewardedUp != null)
        {
            Log.Warning("AM: a rewarded video is already showing; this request is refused");
            return false;
        }
        if (!CanShowRewardVideo()) return false;
        foreach (var e in listRewardedVideo)
        {
            var adapter = AdNetworkMgr.GetAdController(e.adType);
            if (adapter == null || !adapter.CanShowRewardedVideo(e)) continue;
            // While Starting is true, OnRewardOutcome only stores a report in EarlyOutcome. It is
            // replayed below once the adapter has confirmed the start, so the outcome never
            // precedes the ShowAdNetwork event.
            var request = new ShowRequest(onFinish, "rewarded video") { Starting = true };
            rewardedUp = request;
            bool started = adapter.ShowRewardedVideo(e, outcome => OnRewardOutcome(request, outcome));
            request.Starting = false;
            if (!started)
            {
                // Refused: a report the adapter made on the way is not the outcome of a show.
                request.Drop();
                if (rewardedUp == request) rewardedUp = null;
                return false;
            }
            m_OnRewardResult = onFinish;
            AdGameEvents.Current.ShowAdNetwork(e.GetNetWorkName());
            if (request.EarlyOutcome is bool early) OnRewardOutcome(request, early);
            return true;
        }
        return false;
    }

    public void CheckReloadRewardVideo(Action<bool>? onAdLoaded, float timeOut) => ReloadPass(AdsType.Rewarded, onAdLoaded, timeOut);

    // ---- banners ----

    public bool ShowBanner()
    {
        bannerWanted = true;
        // Whatever another network has up is hidden first, so a change of the first ready entry
        // does not leave two banners on screen.
        HideAllBanners();
        foreach (var e in listBanner)
        {
            var adapter = AdNetworkMgr.GetBannerController(e.adType);
            if (adapter == null || !adapter.CanShowBanner(e)) continue;
            Log.Info("AM:Show banner " + e.adType);
            adapter.ShowBanner(e);
            SHOWING_BANNER = true;
            return true;
        }
        // Nothing is ready: loads begin and false means "not up yet". bannerWanted stays true, so
        // OnBannerLoadedByNetwork comes back here when one arrives.
        CheckReloadBanner(m_OnAdLoaded_Banner);
        SHOWING_BANNER = false;
        return false;
    }

    public void HideBanner()
    {
        bannerWanted = false;
        SHOWING_BANNER = false;
        HideAllBanners();
    }

    /// <summary>
    /// The result is false on every path and tells nothing; answers come through onAdLoaded, and
    /// only for entries that had to load. There is no time-out here, unlike ReloadPass.
    /// </summary>
    public bool CheckReloadBanner(Action<bool>? onAdLoaded)
    {
        m_OnAdLoaded_Banner = onAdLoaded;
        foreach (var e in listBanner)
        {
            var adapter = AdNetworkMgr.GetBannerController(e.adType);
            if (adapter != null && !adapter.CanShowBanner(e)) adapter.ReloadBanner(e, OnAdLoaded_Banner);
        }
        return false;
    }

    /// <summary>A network finished loading a banner (AdMob asks for one to go up at once): shown only while one is wanted.</summary>
    public void OnBannerLoadedByNetwork()
    {
        // ShowBanner walks the list again, so the banner that goes up is the heaviest ready one,
        // not necessarily the one just loaded.
        if (bannerWanted) ShowBanner();
    }

    public void ShowAllAds() => ShowBanner();
    public void HideAllAds() => HideBanner();

    // ---- pause time ----

    public void LogPauseTime()
    {
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        Log.Info("pause_time: " + now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The cast cuts the fraction, so 1000.9 is stored as 1000. Ad outcomes call this too, so
        // the value is the last pause or ad end, whichever came later.
        Prefs.SetInt(PREF_PAUSE_TIME, (int)now);
        Prefs.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) LogPauseTime();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        long now = (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        // With nothing stored the default 0 makes the logged delta the whole time since 1970; the
        // delta is only logged.
        int stored = Prefs.GetInt(PREF_PAUSE_TIME, 0);
        Log.Info("Resume time: " + now + " pause_time: " + stored + " Delta time: " + (now - stored));
    }

    protected override void Awake() => Singleton<MyAdsManager>.Claim(this, "Only one MyAdsManager may exist --> destroyed");
    protected override void OnDestroy() => Singleton<MyAdsManager>.Release(this);

    // ---- inner steps ----

    private void OnInterstitialFinish(ShowRequest request, bool isSuccess)
    {
        if (request.Answered) return;
        SimpleLog.Log("AM:on interstitial finish " + isSuccess);
        // The slot is freed before the caller is answered, so the callback can ask for another
        // interstitial at once.
        if (interstitialUp == request) interstitialUp = null;
        if (m_OnInterstitialFinish == request.Target) m_OnInterstitialFinish = null;
        request.Answer(isSuccess);
        CheckReloadInterstitial(m_OnAdLoaded_Interstitial, ReloadTimeOut);
        LogPauseTime();
    }

    private void OnRewardOutcome(ShowRequest request, bool outcome)
    {
        if (request.Reported || request.Dropped) return;
        if (request.Starting) { request.EarlyOutcome ??= outcome; return; }
        request.MarkReported();
        // Freed now and not after the delay, so a new show may start before this caller has heard
        // its outcome. DeliverLate therefore clears m_OnRewardResult only if it still holds this
        // request's target.
        if (rewardedUp == request) rewardedUp = null;
        LogPauseTime();
        StartCoroutine(DeliverLate(request, outcome));
        CheckReloadRewardVideo(m_OnAdLoaded_RewardedVideo, ReloadTimeOut);
    }

    private IEnumerator DeliverLate(ShowRequest request, bool outcome)
    {
        yield return new WaitForSecondsRealtime(RewardOutcomeDelay);
        if (m_OnRewardResult == request.Target) m_OnRewardResult = null;
        request.Answer(outcome);
    }

    /// <summary>
    /// Starts a new pass of one kind and replaces the one before it. onAdLoaded may be called
    /// several times: for each ready entry reached, for each load that answers, and with false at
    /// the time-out if no ad came.
    /// </summary>
    private void ReloadPass(AdsType kind, Action<bool>? onAdLoaded, float timeOut)
    {
        bool inter = kind == AdsType.Interstitial;
        if (inter) m_OnAdLoaded_Interstitial = onAdLoaded; else m_OnAdLoaded_RewardedVideo = onAdLoaded;
        // Real time: a pass started while the game is paused (time scale 0) must still end.
        CancelTimeOut(kind);
        // Reset before any adapter is asked, since a ready entry or a quick answer sets the flag
        // within this same call.
        if (inter) interstitialPassLoaded = false; else rewardedPassLoaded = false;
        var routine = StartCoroutine(TimeOutAfter(kind, timeOut));
        if (inter) interstitialTimeOut = routine; else rewardedTimeOut = routine;

        Action<bool> loaded = inter ? OnAdLoaded_Interstitial : OnAdLoaded_RewardedVideo;
        if (!AdsReachability.HasInternet)
        {
            Log.Info(inter ? "AM:Check reload inters -  not has internet" : "AM:Check reload video -  no internet");
            loaded(false);
            return;
        }
        var list = inter ? listInterstitial : listRewardedVideo;
        if (list.Count == 0)
        {
            Log.Info(inter ? "AM:Check reload inters - list ads empty" : "AM:Check reload video - list ads empty");
            loaded(false);
            return;
        }
        // Take A not ready, B ready, C not ready. With 0, A is reloaded, B answers true and the
        // loop stops, leaving C alone; with 1, C is reloaded as well.
        bool reloadAll = AdsRemoteValues.Current.GetInt("reload_ad_all", 0) == 1;
        Log.Info((inter ? "AM:Check reload interstitial, reloadAll: " : "AM:Check reload video, reloadAll: ") + reloadAll);
        foreach (var e in list)
        {
            var adapter = AdNetworkMgr.GetAdController(e.adType);
            if (adapter == null) continue;
            if (!inter) SimpleLog.Log("AM:Check reload video " + e.adID + " " + e.adType);
            bool ready = inter ? adapter.CanShowInterstitial(e) : adapter.CanShowRewardedVideo(e);
            if (ready)
            {
                loaded(true);
                if (!reloadAll) break;
            }
            else if (inter) adapter.ReloadInterstitial(e, loaded);
            else adapter.ReloadRewardedVideo(e, loaded);
        }
    }

    private IEnumerator TimeOutAfter(AdsType kind, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // The handle is emptied first because the time-out method calls CancelTimeOut, which would
        // otherwise be given the very coroutine that is running.
        if (kind == AdsType.Interstitial) { interstitialTimeOut = null; TimeOutLoadInterstitial(); }
        else { rewardedTimeOut = null; TimeOutLoadRewardedVideo(); }
    }

    // An answer that brought an ad means the pass will not report a time-out; the time-out still comes, to
    // give up the loads that never answered (one stuck network must not stay "loading" for the run).
    private void OnAdLoaded_Interstitial(bool isLoaded)
    {
        // A false answer leaves the flag as it is, so true from one network followed by false from
        // another still counts as loaded.
        if (isLoaded) interstitialPassLoaded = true;
        m_OnAdLoaded_Interstitial?.Invoke(isLoaded);
    }

    private void OnAdLoaded_RewardedVideo(bool isLoaded)
    {
        if (isLoaded) rewardedPassLoaded = true;
        m_OnAdLoaded_RewardedVideo?.Invoke(isLoaded);
    }

    /// <summary>
    /// The field is read when the answer comes, so a load begun under an earlier callback reports
    /// to the one set last.
    /// </summary>
    private void OnAdLoaded_Banner(bool isLoaded) => m_OnAdLoaded_Banner?.Invoke(isLoaded);

    private void TimeOutLoadInterstitial()
    {
        CancelTimeOut(AdsType.Interstitial);
        // Loads are given up before the callback runs, so a callback that starts a new pass can
        // load afresh.
        if (Abandon(AdsType.Interstitial, listInterstitial)) Log.Info(TimeOutLine + "interstitials");
        if (!interstitialPassLoaded) m_OnAdLoaded_Interstitial?.Invoke(false);
    }

    private void TimeOutLoadRewardedVideo()
    {
        CancelTimeOut(AdsType.Rewarded);
        if (Abandon(AdsType.Rewarded, listRewardedVideo)) Log.Info(TimeOutLine + "rewarded videos");
        if (!rewardedPassLoaded) m_OnAdLoaded_RewardedVideo?.Invoke(false);
    }

    /// <returns>Whether a load was still outstanding.</returns>
    private static bool Abandon(AdsType kind, List<MyAdType> list)
    {
        bool any = false;
        // Entries may share one controller; the set makes sure it is asked once. The |= operator
        // evaluates its right side even when any is already true, so later controllers still give
        // up their loads.
        var seen = new HashSet<IAdController>();
        foreach (var e in list)
            if (AdNetworkMgr.GetAdController(e.adType) is { } c && seen.Add(c) && c is IAbandonLoads a) any |= a.AbandonLoads(kind);
        return any;
    }

    private void CancelTimeOut(AdsType kind)
    {
        if (kind == AdsType.Interstitial) { StopCoroutine(interstitialTimeOut); interstitialTimeOut = null; }
        else { StopCoroutine(rewardedTimeOut); rewardedTimeOut = null; }
    }

    /// <summary>
    /// Leaves bannerWanted and SHOWING_BANNER alone, because ShowBanner calls it in the middle of
    /// putting one up.
    /// </summary>
    private void HideAllBanners()
    {
        AdmobController.getInstance().HideBannerAll();
        IronSrc.IronSrcController.getInstance().HideBannerAll();
        AudienceNetworkController.getInstance().HideBannerAll();
    }

    /// <summary>
    /// Refills the existing list object, so references to the public lists stay valid; a null
    /// source leaves the list empty.
    /// </summary>
    private static void Replace(List<MyAdType> target, List<MyAdType>? source)
    {
        target.Clear();
        if (source != null) target.AddRange(source);
    }
}
