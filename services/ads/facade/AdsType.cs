namespace Korvo.AdsSystem;

/// <summary>The three kinds of advertisement the facade can be asked for.</summary>
public enum AdsType
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
