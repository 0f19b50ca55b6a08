namespace Korvo.AdsSystem.StandIns;

/// <summary>What a stand-in network tells the adapter about an ad on screen.</summary>
public enum StandInAdEvent
{
    /// <summary>The full-screen view is up.</summary>
    Opened,
    /// <summary>The countdown ran to its end (a video watched to the end).</summary>
    Completed,
    /// <summary>A rewarded video earned its reward (raised right after Completed).</summary>
    RewardEarned,
    /// <summary>The player closed the view: after the end, or skipped before it.</summary>
    Closed,
}
