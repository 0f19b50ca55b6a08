using System.Collections;
using Engine;
using Korvo.AdsSystem.Base;
using Korvo.EventDispatcherSystem;
using Korvo.TokenWaitSystem;

namespace Korvo.AdsSystem;

/// <summary>
/// The one entry point for ads. It talks to no network itself: it asks its conditions, refuses a second
/// show of a kind while one is running, hands the request to the first service with an ad ready and
/// returns that service's token. A show goes through these steps, the same for the three kinds:
/// <list type="number">
/// <item>call check refuses: a log line, a finished <see cref="ShowAdsResult.NotEnoughCondition"/>, no event;</item>
/// <item>post <see cref="AdsEventId.OnCallShow"/>;</item>
/// <item>show check refuses: a log line, <see cref="ShowAdsResult.NotEnoughCondition"/>, no OnShow;</item>
/// <item>the kind is busy (its token is present): OnShow and a finished <see cref="ShowAdsResult.Pending"/>;</item>
/// <item>walk the services in order: the first ready one is chosen, the ones before it are asked to load;</item>
/// <item>none ready: OnShow and a finished <see cref="ShowAdsResult.Failed"/>;</item>
/// <item>otherwise the chosen service shows; its token becomes the kind's, the accepted time is noted;</item>
/// <item>when that token finishes: the kind is free again, OnShow carries the result (a token failed with
///   an error counts as Failed), the service is asked to preload if it has nothing ready, the finish
///   time is noted.</item>
/// </list>
/// Main thread only: token callbacks run there, so the token and time fields need no lock.
/// </summary>
public sealed class AdsManager : IAdsService
{
    public const string DuplicateMessage = "Chỉ có một Ads Manager được tồn tại ---> Xóa";
    public const string BusyMessage = "Đang show cái khác";
    /// <summary>End-of-frame moments, then seconds of real time, before the first preload.</summary>
    public const int PreloadFrames = 30;
    public const float PreloadDelaySeconds = 3f;

    /// <summary>The services, in priority order; filled when the scene is built.</summary>
    public readonly List<IAdsService> listAdsService = new();
    /// <summary>The show conditions; filled when the scene is built.</summary>
    public readonly List<IShowAdsCondition> listCondition = new();

    public BannerPosition defaultBannerPosition = BannerPosition.Bottom;
    public BannerSize defaultBannerSize = new(true);

    public TokenWait<ShowAdsResult>? twShowBannerAd;
    public TokenWait<ShowAdsResult>? twShowInterstitialAd;
    public TokenWait<ShowAdsResult>? twShowRewardedAd;

    /// <summary>The cross-network wrapper's runtime initialisation, run when the facade starts (absent: nothing to start).</summary>
    public Action? initializeWrapper;

    public static AdsManager? Instance => Singleton<AdsManager>.Instance;

    public static float lastTimeCallShowBannerAdsSuccess => AdsShowTimes.Current.LastAccepted(AdsType.Banner);
    public static float lastTimeShowBannerAds => AdsShowTimes.Current.LastFinished(AdsType.Banner);
    public static float lastTimeCallShowInterstitialAdsSuccess => AdsShowTimes.Current.LastAccepted(AdsType.Interstitial);
    public static float lastTimeShowInterstitialAds => AdsShowTimes.Current.LastFinished(AdsType.Interstitial);
    public static float lastTimeCallShowRewardedAdsSuccess => AdsShowTimes.Current.LastAccepted(AdsType.Rewarded);
    public static float lastTimeShowRewardedAds => AdsShowTimes.Current.LastFinished(AdsType.Rewarded);

    // ---- the service contract, over the list ----

    public override bool IsInterstitialReady() => AnyReady(AdsType.Interstitial);
    public override void LoadInterstitial() => LoadWhereNotReady(AdsType.Interstitial);
    public override TokenWait<ShowAdsResult> ShowInterstitial(Dictionary<string, string>? parameters) => Show(AdsType.Interstitial, default, null, parameters);
    public override bool IsRewardedReady() => AnyReady(AdsType.Rewarded);
    public override void LoadRewarded() => LoadWhereNotReady(AdsType.Rewarded);
    public override TokenWait<ShowAdsResult> ShowRewarded(Dictionary<string, string>? parameters) => Show(AdsType.Rewarded, default, null, parameters);
    public override bool IsBannerReady() => AnyReady(AdsType.Banner);
    public override void LoadBanner() => LoadWhereNotReady(AdsType.Banner);
    public override TokenWait<ShowAdsResult> ShowBanner(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters) => Show(AdsType.Banner, position, size, parameters);

    public override void HideBanner()
    {
        foreach (var s in listAdsService) s.HideBanner();
    }

    // ---- short forms ----

    public static TokenWait<ShowAdsResult> ShowBannerAds(BannerPosition position, BannerSize size, Dictionary<string, string>? parameters) =>
        Instance?.ShowBanner(position, size, parameters) ?? Missing($"ShowBannerAds({position}, {size})", parameters);

    public static TokenWait<ShowAdsResult> ShowBannerAds(string? where, string? reason)
    {
        var p = OrNone(ParametersWhereReason.Create(where, reason));
        var i = Instance;
        return i != null ? i.ShowBanner(i.defaultBannerPosition, i.defaultBannerSize, p) : Missing("ShowBannerAds", p);
    }

    public static TokenWait<ShowAdsResult> ShowBannerAds()
    {
        var i = Instance;
        return i != null ? i.ShowBanner(i.defaultBannerPosition, i.defaultBannerSize, null) : Missing("ShowBannerAds", null);
    }

    public static void HideBannerAds()
    {
        var i = Instance;
        if (i != null) i.HideBanner();
        else Log.Warning("AdsManager: no ads facade for HideBannerAds");
    }

    public static TokenWait<ShowAdsResult> ShowInterstitialAds(Dictionary<string, string>? parameters) =>
        Instance?.ShowInterstitial(parameters) ?? Missing("ShowInterstitialAds", parameters);

    public static TokenWait<ShowAdsResult> ShowInterstitialAds(string? where, string? reason) =>
        ShowInterstitialAds(OrNone(ParametersWhereReason.Create(where, reason)));

    public static TokenWait<ShowAdsResult> ShowInterstitialAds() => ShowInterstitialAds((Dictionary<string, string>?)null);

    public static TokenWait<ShowAdsResult> ShowRewardedAds(Dictionary<string, string>? parameters) =>
        Instance?.ShowRewarded(parameters) ?? Missing("ShowRewardedAds", parameters);

    public static TokenWait<ShowAdsResult> ShowRewardedAds(string? where, string? reason) =>
        ShowRewardedAds(OrNone(ParametersWhereReason.Create(where, reason)));

    public static TokenWait<ShowAdsResult> ShowRewardedAds() => ShowRewardedAds(null, null);

    // ---- events: posted on the scene's dispatcher first, then on the persistent one ----

    public static void PostOnCallShow(CallShowAdsInfo info)
    {
        EventDispatcher.Instance.PostEvent(AdsEventId.OnCallShow, info);
        EventDispatcher.Persistent.PostEvent(AdsEventId.OnCallShow, info);
    }

    public static Action<object?> RegisterOnCallShow(Action<CallShowAdsInfo> callback) => EventDispatcher.Instance.RegisterListener(AdsEventId.OnCallShow, callback);
    public static void RemoveOnCallShow(Action<object?> wrapper) => EventDispatcher.Instance.RemoveListener(AdsEventId.OnCallShow, wrapper);
    public static Action<object?> RegisterPersistentOnCallShow(Action<CallShowAdsInfo> callback) => EventDispatcher.Persistent.RegisterListener(AdsEventId.OnCallShow, callback);
    public static void RemovePersistentOnCallShow(Action<object?> wrapper) => EventDispatcher.Persistent.RemoveListener(AdsEventId.OnCallShow, wrapper);

    public static void PostOnShow(ShowAdsInfo info)
    {
        EventDispatcher.Instance.PostEvent(AdsEventId.OnShow, info);
        EventDispatcher.Persistent.PostEvent(AdsEventId.OnShow, info);
    }

    public static Action<object?> RegisterOnShow(Action<ShowAdsInfo> callback) => EventDispatcher.Instance.RegisterListener(AdsEventId.OnShow, callback);
    public static void RemoveOnShow(Action<object?> wrapper) => EventDispatcher.Instance.RemoveListener(AdsEventId.OnShow, wrapper);
    public static Action<object?> RegisterPersistentOnShow(Action<ShowAdsInfo> callback) => EventDispatcher.Persistent.RegisterListener(AdsEventId.OnShow, callback);
    public static void RemovePersistentOnShow(Action<object?> wrapper) => EventDispatcher.Persistent.RemoveListener(AdsEventId.OnShow, wrapper);

    // ---- condition checks: all must agree, asked in order, none after the first no ----

    public bool IsEnoughConditionCallShowBanner() => All(static c => c.CanCallShowBanner());
    public bool IsEnoughConditionShowBanner() => All(static c => c.CanShowBanner());
    public bool IsEnoughConditionCallShowInterstitial() => All(static c => c.CanCallShowInterstitial());
    public bool IsEnoughConditionShowInterstitial() => All(static c => c.CanShowInterstitial());
    public bool IsEnoughConditionCallShowRewarded() => All(static c => c.CanCallShowRewarded());
    public bool IsEnoughConditionShowRewarded() => All(static c => c.CanShowRewarded());

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (!Singleton<AdsManager>.Claim(this, DuplicateMessage)) return;
        // The pacing rule lives with remote configuration and reads the finish times through its own seam.
        Korvo.RemoteConfigSystem.AdShowTimes.Install(new FacadeShowTimesForPacing());
    }

    protected override void Start()
    {
        if (Instance != this) return;
        initializeWrapper?.Invoke();
        StartCoroutine(Preload());
    }

    protected override void OnDestroy() => Singleton<AdsManager>.Release(this);

    private IEnumerator Preload()
    {
        for (int i = 0; i < PreloadFrames; i++) yield return new WaitForEndOfFrame();
        yield return new WaitForSecondsRealtime(PreloadDelaySeconds);
        foreach (var s in listAdsService)
        {
            if (!s.IsInterstitialReady()) s.LoadInterstitial();
            if (!s.IsRewardedReady()) s.LoadRewarded();
        }
    }

    // ---- the show algorithm ----

    private TokenWait<ShowAdsResult> Show(AdsType kind, BannerPosition position, BannerSize? size, Dictionary<string, string>? parameters)
    {
        if (!CallCheck(kind))
        {
            Log.Info(kind switch
            {
                AdsType.Banner => "Không đủ điều kiện CallShowBannerAd",
                AdsType.Interstitial => "Không đủ điều kiện CallShowInterstitialAd",
                _ => "Không đủ điều kiện CallShowRewarded",
            });
            return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.NotEnoughCondition);
        }
        PostOnCallShow(new CallShowAdsInfo(kind, parameters));
        if (!ShowCheck(kind))
        {
            Log.Info(kind switch
            {
                AdsType.Banner => "Không đủ điều kiện ShowBannerAd",
                AdsType.Interstitial => "Không đủ điều kiện ShowInterstitialAd",
                _ => "Không đủ điều kiện ShowRewarded",
            });
            return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.NotEnoughCondition);
        }
        var info = new ShowAdsInfo(kind, parameters);
        if (TokenOf(kind) != null)
        {
            Log.Info(BusyMessage);
            return Answer(info, ShowAdsResult.Pending);
        }

        IAdsService? chosen = null;
        foreach (var s in listAdsService)
        {
            if (IsReady(s, kind)) { chosen = s; break; }
            Load(s, kind);
        }
        if (chosen == null) return Answer(info, ShowAdsResult.Failed);

        var token = kind switch
        {
            AdsType.Banner => chosen.ShowBanner(position, size ?? defaultBannerSize, parameters),
            AdsType.Interstitial => chosen.ShowInterstitial(parameters),
            _ => chosen.ShowRewarded(parameters),
        };
        SetToken(kind, token);
        token.OnFinish(t => OnShowFinished(kind, t, chosen, info));
        AdsShowTimes.Current.SetAccepted(kind, Time.RealtimeSinceStartup);
        return token;
    }

    private void OnShowFinished(AdsType kind, TokenWait<ShowAdsResult> token, IAdsService service, ShowAdsInfo info)
    {
        if (TokenOf(kind) == token) SetToken(kind, null);
        if (token.Exception != null)
        {
            // A service that failed its token with an error did not show an ad: the caller is owed an outcome all the same.
            Log.Error($"AdsManager: the {kind} show of {service.GetType().Name} failed with an error: {token.Exception.Message}");
            info.showResult = ShowAdsResult.Failed;
        }
        else info.showResult = token.Result;
        PostOnShow(info);
        if (!IsReady(service, kind)) Load(service, kind);
        AdsShowTimes.Current.SetFinished(kind, Time.RealtimeSinceStartup);
    }

    private static TokenWait<ShowAdsResult> Answer(ShowAdsInfo info, ShowAdsResult result)
    {
        info.showResult = result;
        PostOnShow(info);
        return TokenWait<ShowAdsResult>.CreateFinished(result);
    }

    private bool CallCheck(AdsType kind) => kind switch
    {
        AdsType.Banner => IsEnoughConditionCallShowBanner(),
        AdsType.Interstitial => IsEnoughConditionCallShowInterstitial(),
        _ => IsEnoughConditionCallShowRewarded(),
    };

    private bool ShowCheck(AdsType kind) => kind switch
    {
        AdsType.Banner => IsEnoughConditionShowBanner(),
        AdsType.Interstitial => IsEnoughConditionShowInterstitial(),
        _ => IsEnoughConditionShowRewarded(),
    };

    private TokenWait<ShowAdsResult>? TokenOf(AdsType kind) => kind switch
    {
        AdsType.Banner => twShowBannerAd,
        AdsType.Interstitial => twShowInterstitialAd,
        _ => twShowRewardedAd,
    };

    private void SetToken(AdsType kind, TokenWait<ShowAdsResult>? token)
    {
        switch (kind)
        {
            case AdsType.Banner: twShowBannerAd = token; break;
            case AdsType.Interstitial: twShowInterstitialAd = token; break;
            default: twShowRewardedAd = token; break;
        }
    }

    private static bool IsReady(IAdsService s, AdsType kind) => kind switch
    {
        AdsType.Banner => s.IsBannerReady(),
        AdsType.Interstitial => s.IsInterstitialReady(),
        _ => s.IsRewardedReady(),
    };

    private static void Load(IAdsService s, AdsType kind)
    {
        switch (kind)
        {
            case AdsType.Banner: s.LoadBanner(); break;
            case AdsType.Interstitial: s.LoadInterstitial(); break;
            default: s.LoadRewarded(); break;
        }
    }

    private bool AnyReady(AdsType kind)
    {
        foreach (var s in listAdsService) if (IsReady(s, kind)) return true;
        return false;
    }

    private void LoadWhereNotReady(AdsType kind)
    {
        foreach (var s in listAdsService) if (!IsReady(s, kind)) Load(s, kind);
    }

    private bool All(Func<IShowAdsCondition, bool> check)
    {
        foreach (var c in listCondition) if (!check(c)) return false;
        return true;
    }

    private static Dictionary<string, string>? OrNone(Dictionary<string, string> p) => p.Count == 0 ? null : p;

    private static TokenWait<ShowAdsResult> Missing(string request, Dictionary<string, string>? parameters)
    {
        string where = parameters != null && parameters.TryGetValue(WhereReasonRecord.WhereKey, out var w) ? w : "-";
        string reason = parameters != null && parameters.TryGetValue(WhereReasonRecord.ReasonKey, out var r) ? r : "-";
        Log.Error($"AdsManager: no ads facade for {request} where={where} reason={reason}: answered Failed");
        return TokenWait<ShowAdsResult>.CreateFinished(ShowAdsResult.Failed);
    }
}
