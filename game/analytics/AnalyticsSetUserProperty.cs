using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Korvo.AnalyticsSystem.Template;
using UserActionHistory;

namespace Game.Analytics;

/// <summary>
/// The analytics user properties, each sent only when its value has changed since the last send (the setters
/// start at -999, 0 or "local", which are therefore never sent). Balances and totals are floats in the records
/// and are truncated toward zero first.
/// <para>A property whose source cannot be read is logged on its own and the others, and the event that asked,
/// still go. The user action history is loaded once and again only after it has changed. The setters are kept
/// per run (per runtime), so a new run starts from the initial values. Main thread only.</para>
/// </summary>
public static class AnalyticsSetUserProperty
{
    public static UpVariableSetter<int> totalRewardAdsWatchedSetter => S.totalRewardAdsWatched;
    public static UpVariableSetter<int> totalInterstitialAdsWatchedSetter => S.totalInterstitialAdsWatched;
    public static UpVariableSetter<string> testSegmentSetter => S.testSegment;
    public static UpVariableSetter<int> numberOfTimeOpenGameSetter => S.numberOfTimeOpenGame;
    public static UpVariableSetter<int> numberOfDayOpenGameSetter => S.numberOfDayOpenGame;
    public static UpVariableSetter<int> coinSetter => S.coin;
    public static UpVariableSetter<int> coinConsumedSetter => S.coinConsumed;
    public static UpVariableSetter<int> totalCoinSetter => S.totalCoin;
    public static UpVariableSetter<int> gemSetter => S.gem;
    public static UpVariableSetter<int> gemConsumedSetter => S.gemConsumed;
    public static UpVariableSetter<int> totalGemSetter => S.totalGem;
    public static UpVariableSetter<int> totalNormalLevelSetter => S.totalNormalLevel;
    public static UpVariableSetter<int> totalChallegenLevelSetter => S.totalChallengeLevel;
    public static UpVariableSetter<int> nearestplaylevelnormal => S.nearestNormal;
    public static UpVariableSetter<int> nearestplaylevelchallenge => S.nearestChallenge;

    private static State S => Runtime.Current.Service<State>();

    /// <summary>Refreshes every property that is part of an event's refresh, in a fixed order.</summary>
    public static void SetAll()
    {
        Guard("test_segment", SetTestSegment);
        Guard("rv_watched", SetTotalRewardAdsWatched);
        Guard("inter_watched", SetTotalInterstitialAdsWatched);
        Guard("session_count", SetSoLanVaSoNgayMoGame);
        Guard("coin", SetCoin);
        Guard("coin_consumed", SetCoinConsumed);
        Guard("total_coin", SetTotalCoin);
        Guard("total_play_normal", SetTotalNormalLevelPlayed);
        Guard("total_play_challenge", SetTotalChallegenLevelPlayed);
    }

    public static void SetTestSegment() => testSegmentSetter.SetIfChanged(GameConfigLibrary.testSegment);
    public static void SetTotalRewardAdsWatched() => totalRewardAdsWatchedSetter.SetIfChanged(Total(UserActionLibrary.xemRewardVideo));
    public static void SetTotalInterstitialAdsWatched() => totalInterstitialAdsWatchedSetter.SetIfChanged(Total(UserActionLibrary.xemInterstitialVideo));

    public static void SetSoLanVaSoNgayMoGame()
    {
        var openGame = OpenGameDI.Load();
        numberOfTimeOpenGameSetter.SetIfChanged(openGame.numberOfTimeOpenGame);
        numberOfDayOpenGameSetter.SetIfChanged(openGame.numberOfDayOpenGame);
    }

    public static void SetCoin() => coinSetter.SetIfChanged((int)MoneyDI.Coin);
    public static void SetCoinConsumed() => coinConsumedSetter.SetIfChanged(Total(UserActionLibrary.minus_coin));
    public static void SetTotalCoin() => totalCoinSetter.SetIfChanged(Total(UserActionLibrary.plus_coin));
    public static void SetGem() => gemSetter.SetIfChanged((int)MoneyDI.Gem);
    public static void SetGemConsumed() => gemConsumedSetter.SetIfChanged(Total(UserActionLibrary.minus_gem));
    public static void SetTotalGem() => totalGemSetter.SetIfChanged(Total(UserActionLibrary.plus_gem));
    public static void SetTotalNormalLevelPlayed() => totalNormalLevelSetter.SetIfChanged(Total(UserActionLibrary.startNormalLevel));
    public static void SetTotalChallegenLevelPlayed() => totalChallegenLevelSetter.SetIfChanged(Total(UserActionLibrary.startChallengeLevel));
    public static void SetNearestLevelNormal(int level) { if (AnalyticsLogEventLibrary.Started()) nearestplaylevelnormal.SetIfChanged(level); }
    public static void SetNearestLevelChallenge(int level) { if (AnalyticsLogEventLibrary.Started()) nearestplaylevelchallenge.SetIfChanged(level); }

    /// <summary>The user action history, loaded again only after it has changed.</summary>
    public static UserActionHistoryDM GetUserActionHistoryDM()
    {
        var s = S;
        if (!s.registedUserActionHistoryChanged)
        {
            UserActionHistoryDI.RegisterPersistentOnChanged(() => s.userActionHistoryChanged = true);
            s.registedUserActionHistoryChanged = true;
        }
        if (s.userActionHistoryDM == null || s.userActionHistoryChanged)
        {
            s.userActionHistoryDM = UserActionHistoryDI.Load();
            s.userActionHistoryChanged = false;
        }
        return s.userActionHistoryDM;
    }

    private static int Total(string actionId) => (int)GetUserActionHistoryDM().GetTotalValue(actionId);

    private static void Guard(string property, Action set)
    {
        try { set(); }
        catch (Exception e) { Log.Error($"Analytics user property '{property}' could not be read: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>One run's setters and history cache.</summary>
    private sealed class State
    {
        public readonly UpVariableSetter<int> totalRewardAdsWatched = new("rv_watched", -999);
        public readonly UpVariableSetter<int> totalInterstitialAdsWatched = new("inter_watched", -999);
        public readonly UpVariableSetter<string> testSegment = new("test_segment", "local");
        public readonly UpVariableSetter<int> numberOfTimeOpenGame = new("session_count", -999);
        public readonly UpVariableSetter<int> numberOfDayOpenGame = new("login_day_count", -999);
        public readonly UpVariableSetter<int> coin = new("coin", -999);
        public readonly UpVariableSetter<int> coinConsumed = new("coin_consumed", -999);
        public readonly UpVariableSetter<int> totalCoin = new("total_coin", -999);
        public readonly UpVariableSetter<int> gem = new("gem", -999);
        public readonly UpVariableSetter<int> gemConsumed = new("gem_consumed", -999);
        public readonly UpVariableSetter<int> totalGem = new("total_gem", -999);
        public readonly UpVariableSetter<int> totalNormalLevel = new("total_play_normal", 0);
        public readonly UpVariableSetter<int> totalChallengeLevel = new("total_play_challenge", 0);
        // Each built with the other mode's name: the analytics backend has always received them so.
        public readonly UpVariableSetter<int> nearestNormal = new("nearest_play_level_chall", 0);
        public readonly UpVariableSetter<int> nearestChallenge = new("nearest_play_level_norma", 0);

        public UserActionHistoryDM? userActionHistoryDM;
        public bool userActionHistoryChanged = true;
        public bool registedUserActionHistoryChanged;
    }
}
