namespace UserActionHistory;

/// <summary>The action ids the history counts, per day and in total. The texts are stored: never change them.</summary>
public static class UserActionLibrary
{
    public const string plus_gem = "plus gem";
    public const string plus_coin = "plus coin";
    public const string minus_gem = "minus gem";
    public const string minus_coin = "minus coin";
    public const string online = "online";
    public const string xemRewardVideo = "xem reward video";
    public const string xemInterstitialVideo = "xem interstitial video";
    public const string muaIAP = "mua iap";
    public const string suDungEnergy = "su dung/energy";
    public const string startNormalLevel = "start normal level";
    public const string startChallengeLevel = "start challenge level";
}
