using System.Collections;
using DataSystem.Ads;
using Engine;
using ExternalModules.Ads;
using Game.Ads;
using Korvo.AdsSystem;
using Korvo.SceneTransitionerSystem;

/// <summary>
/// Shows an interstitial when the player comes back to the game, and puts the banner up at start. Steps:
/// <list type="number">
/// <item>created: the first instance stays for the run and follows the scene transitioner's transition end
///   (it logs which kinds have no ad ready; it starts no load), a second destroys itself;</item>
/// <item>started: unless ads are removed, the banner loop runs until a banner request is answered;</item>
/// <item>resumed (not paused) with "interstitial_resume_game" on: the resume check waits 30 end-of-frame
///   moments, then asks for an interstitial ("resume game") if more than 3 s of real time have passed since
///   both the last rewarded video and the last interstitial finished; the facade's pacing still applies.</item>
/// </list>
/// </summary>
public sealed class CheckAndHandleAds_Tav : Component
{
    public const string DuplicateMessage = "Chỉ nên có một CheckAndHandleAds_Tav --> xóa";
    public const string ResumeLine = "Xem quảng cáo khi resume game";
    /// <summary>Seconds of real time a finished ad keeps a resume from showing another.</summary>
    public const float QuietAfterAd = 3f;

    public bool runOnEditor = true;
    public bool bannerShowed;
    public Action<string>? onTransitionEnd;

    public static CheckAndHandleAds_Tav? instance => Singleton<CheckAndHandleAds_Tav>.Instance;

    protected override void Awake()
    {
        if (!Singleton<CheckAndHandleAds_Tav>.Claim(this, DuplicateMessage)) return;
        onTransitionEnd = OnSceneTransitionEnd;
        SceneTransitioner.eventStatic.onTransitionEnd += onTransitionEnd;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneTransitioner.eventStatic.onTransitionEnd -= onTransitionEnd;
        onTransitionEnd = null;
        Singleton<CheckAndHandleAds_Tav>.Release(this);
    }

    protected override void Start()
    {
        if (AdsDI.IsRemovedAdsForever()) return;
        Log.Info(BannerLoop.StartLine);
        StartCoroutine(BannerLoop.ShowBannerUntilTrue(() => bannerShowed, v => bannerShowed = v));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (AdsRemoteValues.Current.GetInt("interstitial_resume_game", 0) != 1) return;
        Log.Info("Qua điều kiện 1");
        StartCoroutine(ResumeCheck());
    }

    public void OnSceneTransitionEnd(string sceneName)
    {
        // The transitioner's callback is process-wide: one left by an earlier engine runtime is not this run's.
        if (instance != this) return;
        var m = MyAdsManager.instance;
        if (m == null) return;
        if (!m.CanShowInterstitial()) Log.Info("CheckAndHandleAds_Tav - CheckReloadInterstitial");
        if (!m.CanShowRewardVideo()) Log.Info("CheckAndHandleAds_Tav - CheckReloadRewardVideo");
    }

    private IEnumerator ResumeCheck()
    {
        for (int i = 0; i < 30; i++) yield return new WaitForEndOfFrame();
        float now = Time.RealtimeSinceStartup;
        float rv = AdsManager.lastTimeShowRewardedAds, inter = AdsManager.lastTimeShowInterstitialAds;
        Log.Info(string.Format("A: {0}    -     B: {1}     -     C: {2}", now, rv, now - rv));
        Log.Info(string.Format("A: {0}    -     B: {1}     -     C: {2}", now, inter, now - inter));
        if (now - rv > QuietAfterAd && now - inter > QuietAfterAd)
        {
            Log.Info(ResumeLine);
            AdsManager.ShowInterstitialAds("resume game", null);
        }
    }
}
