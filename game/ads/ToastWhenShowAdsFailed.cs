using Engine;
using Korvo.AdsSystem;
using Korvo.ToastSystem;

/// <summary>
/// Tells the player "Ads not available" when a rewarded video could not be shown (Failed; a skipped or
/// refused one says nothing). Registered while it lives and removed when destroyed, so however many are
/// made over a run, each failure gives one toast per live component.
/// </summary>
public sealed class ToastWhenShowAdsFailed : Component
{
    public const string Message = "Ads not available";

    private Action<object?>? registration;

    protected override void Start() => registration = AdsManager.RegisterPersistentOnShow(OnAdsShow);

    protected override void OnDestroy()
    {
        if (registration != null) AdsManager.RemovePersistentOnShow(registration);
        registration = null;
    }

    public void OnAdsShow(ShowAdsInfo showAdsInfo)
    {
        if (showAdsInfo.adsType == AdsType.Rewarded && showAdsInfo.showResult == ShowAdsResult.Failed)
            ToastMultiple.Show(Message);
    }
}
