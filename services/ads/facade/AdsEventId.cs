namespace Korvo.AdsSystem;

/// <summary>The two events the facade posts around every request (argument in the comment).</summary>
public enum AdsEventId
{
    /// <summary>A request passed the first condition check; a <see cref="CallShowAdsInfo"/>.</summary>
    OnCallShow = 0,
    /// <summary>A request that passed both checks has an outcome; a <see cref="ShowAdsInfo"/>.</summary>
    OnShow = 1,
}
