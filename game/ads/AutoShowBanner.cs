using DataSystem.Ads;
using Engine;
using Game.Ads;

/// <summary>The banner loop alone, for scenes that need only the banner: once per run, unless ads are removed.</summary>
public sealed class AutoShowBanner : Component
{
    public const string DuplicateMessage = "Chỉ nên có một AutoShowBanner --> xóa";

    public bool runOnEditor = true;
    public bool bannerShowed;

    public static AutoShowBanner? instance => Singleton<AutoShowBanner>.Instance;

    protected override void Awake() => Singleton<AutoShowBanner>.Claim(this, DuplicateMessage);

    protected override void OnDestroy() => Singleton<AutoShowBanner>.Release(this);

    protected override void Start()
    {
        if (instance != this || AdsDI.IsRemovedAdsForever()) return;
        Log.Info(BannerLoop.StartLine);
        StartCoroutine(BannerLoop.ShowBannerUntilTrue(() => bannerShowed, v => bannerShowed = v));
    }
}
