namespace ExternalModules.Ads;

/// <summary>How a rewarded request ended, finer than the reward flag: a video that was shown but not earned is not a failure to show.</summary>
public enum RewardedOutcome
{
    /// <summary>No video was shown (no ad after the retries, or no internet).</summary>
    NotShown,
    /// <summary>Shown and closed before the reward.</summary>
    NotEarned,
    /// <summary>Shown to the end: the reward is earned.</summary>
    Earned,
}
