using Engine;

namespace Korvo.AdsSystem.Base;

/// <summary>
/// A veto on ad requests. The call check of a kind is asked before the facade announces a request
/// (<see cref="AdsEventId.OnCallShow"/>), the show check after it. Every check says yes unless overridden.
/// </summary>
public class IShowAdsCondition : Component
{
    public virtual bool CanCallShowInterstitial() => true;
    public virtual bool CanShowInterstitial() => true;
    public virtual bool CanCallShowRewarded() => true;
    public virtual bool CanShowRewarded() => true;
    public virtual bool CanCallShowBanner() => true;
    public virtual bool CanShowBanner() => true;
}
