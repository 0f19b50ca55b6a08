namespace Korvo.AdsSystem.StandIns;

/// <summary>What a full-screen stand-in ad does without a hand on the pointer.</summary>
public enum StandInPlayer
{
    /// <summary>Waits for the player's taps.</summary>
    None,
    /// <summary>Watched to the end, then closed.</summary>
    Watch,
    /// <summary>Skipped (a rewarded video) or closed as soon as it may be (an interstitial).</summary>
    Skip,
}
