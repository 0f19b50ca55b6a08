namespace Korvo.AdsSystem;

/// <summary>
/// The outcome of an ad request. A reward is granted only on <see cref="Finished"/>;
/// <see cref="Null"/> is the initial value of a record, never the result of a token.
/// </summary>
public enum ShowAdsResult
{
    Null = -1,
    NotEnoughCondition = 0,
    Pending = 1,
    Failed = 2,
    Skipped = 3,
    Finished = 4,
    BannerSuccess = 5,
    BannerFailed = 6,
}
