/*
 * Maps gameplay moments (money changes, ads, level progress, shop, load times) to named events
 * with fixed parameter keys. The named methods are thin: each picks an event name, packs its
 * arguments and calls one of the LogEvent overloads, which share one sequence of gate, property
 * refresh and send. The gate, Started, is also used by AnalyticsSetUserProperty for the
 * nearest-level properties. The only state kept here is the flag that the "not started" notice was
 * written, held by the current runtime. Event names and keys are a contract with the backend, and
 * AnalyticsCheck compares several of the names literally, so a rename must be made there too.
 */
using Engine;
using Korvo.AnalyticsSystem;

namespace Game.Analytics;

/// <summary>
/// The game's analytics vocabulary: one operation per event, parameters in the order the analytics backend
/// expects. Every event first refreshes the user properties (<see cref="AnalyticsSetUserProperty.SetAll"/>),
/// then goes through the analytics manager, whose checks refuse an event with an empty text parameter.
/// "level", "number_bullet_remaining" and "amount" are 32-bit integers, "load_time" a float; the rest texts.
/// Without the analytics services (<see cref="Started"/>) nothing is refreshed or sent. Main thread only.
/// </summary>
public static class AnalyticsLogEventLibrary
{
    /// <summary>The challenge preparation's event name as the backend has always received it: a backspace inside, 24 characters.</summary>
    public const string PrepareLevelChallengeName = "prepare_level_\bchallenge";

    /// <summary>
    /// Used by events that carry no parameters. The four overloads repeat the same three steps, so
    /// a change to the gate or the order belongs in all of them.
    /// </summary>
    public static void LogEvent(string name)
    {
        // The gate comes before SetAll, so a run without analytics doesn't load the action history
        // or read balances for an event that will be dropped.
        if (!Started()) return;
        // Property updates are issued before the event. SetAll catches a failure of each property
        // separately, so an unreadable record is logged and the event below is still sent.
        AnalyticsSetUserProperty.SetAll();
        AnalyticsManager.LogEvent(name);
    }

    /// <summary>
    /// Chosen by the compiler when the value is an int, which keeps a level number numeric:
    /// PrepareLevelChallenge(1001) sends level as 1001, not as text.
    /// </summary>
    public static void LogEvent(string name, string parameterName, int value)
    {
        if (!Started()) return;
        AnalyticsSetUserProperty.SetAll();
        AnalyticsManager.LogEvent(name, parameterName, value);
    }

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!Started()) return;
        AnalyticsSetUserProperty.SetAll();
        AnalyticsManager.LogEvent(name, parameterName, value);
    }

    /// <summary>
    /// Takes events with several parameters, and also a single float, since neither single-value
    /// overload accepts one. Values are boxed with their own type, so an int stays an int and a
    /// float stays a float.
    /// </summary>
    public static void LogEvent(string name, Dictionary<string, object?> dictParameter)
    {
        if (!Started()) return;
        AnalyticsSetUserProperty.SetAll();
        AnalyticsManager.LogEvent(name, dictParameter);
    }

    /// <summary>
    /// Whether the analytics services run. A scene opened without the boot (--scene GameScene, --replay)
    /// has none: its events are dropped with one line a run, instead of an error at every aim and shot.
    /// </summary>
    internal static bool Started()
    {
        // Checked anew on each call, so events start to flow once the manager exists, even if the
        // notice was already written.
        if (AnalyticsManager.Instance != null) return true;
        // The flag lives in the runtime's services rather than in a static field, so a new runtime
        // in the same process writes its own notice once.
        var notice = Runtime.Current.Service<NotStartedNotice>();
        if (!notice.told)
        {
            notice.told = true;
            Log.Info("Analytics is not started (the scene opened without the boot): game events are not sent");
        }
        return false;
    }

    private sealed class NotStartedNotice { public bool told; }

    /// <summary>
    /// AnalyticsLogMoneyOnChanged passes these four as Action&lt;int, string?, string?&gt;, so
    /// their signatures must stay alike. The amount arrives already truncated: a transaction of
    /// 12.7 coins is logged as 12. The direction is told by the event name, and the amount is
    /// passed on without a sign change.
    /// </summary>
    public static void PlusCoin(int amount, string? where, string? reason) => LogEvent("plus_coin", Money(amount, where, reason));
    public static void MinusCoin(int amount, string? where, string? reason) => LogEvent("minus_coin", Money(amount, where, reason));
    public static void PlusGem(int amount, string? where, string? reason) => LogEvent("plus_gem", Money(amount, where, reason));
    public static void MinusGem(int amount, string? where, string? reason) => LogEvent("minus_gem", Money(amount, where, reason));

    /// <summary>
    /// The click and success events use different keys for the same two facts (rv_click_location,
    /// rv_success_location), so the dictionaries can't be shared.
    /// </summary>
    public static void RewardAdsClick(string where, string whichButton) =>
        LogEvent("ad_rv_click", new Dictionary<string, object?> { ["rv_click_location"] = where, ["rv_click_button_name"] = whichButton });
    public static void RewardAdsGot(string where, string whichButton) =>
        LogEvent("ad_rv_success", new Dictionary<string, object?> { ["rv_success_location"] = where, ["rv_success_button_name"] = whichButton });
    public static void RewardAdsShowSuccess() => LogEvent("ad_rv_show_success");
    public static void RewardAdsShowFailed() => LogEvent("ad_rv_show_fail");
    public static void RewardAdsSkipped() => LogEvent("ad_rv_skip");
    public static void InterstitialShow() => LogEvent("ad_interstitial_show");
    public static void InterstitialShowSuccess() => LogEvent("ad_interstitial_show_success");
    public static void InterstitialShowFailed() => LogEvent("ad_interstitial_show_failed");
    public static void BannerAdsShow() => LogEvent("ad_banner_show");

    public static void StartLevelNormal(int levelIndex, string gunId) =>
        LogEvent("start_level_normal", new Dictionary<string, object?> { ["level"] = levelIndex, ["gun_id"] = gunId });
    public static void PrepareLevelNormal(int levelIndex) => LogEvent("prepare_level_normal", "level", levelIndex);
    /// <summary>
    /// Goes through the constant because its name holds a control character; AnalyticsCheck expects
    /// the same constant, so the two can't drift apart.
    /// </summary>
    public static void PrepareLevelChallenge(int levelIndex) => LogEvent(PrepareLevelChallengeName, "level", levelIndex);
    public static void OpenShop() => LogEvent("open_popup_shop");
    public static void CloseShop() => LogEvent("close_popup_shop");

    public static void PlayerWinNormal(int level, int bullet) =>
        LogEvent("player_win_normal", new Dictionary<string, object?> { ["level"] = level, ["number_bullet_remaining"] = bullet });

    public static void PlayerLoseNormal(int level, string type)
    {
        // Written before the gate inside LogEvent, so this log line appears even when the event
        // itself is dropped.
        Log.Info("send even die");
        LogEvent("player_lose_normal", new Dictionary<string, object?> { ["level"] = level, ["lose_type"] = type });
    }

    public static void BuyGun(string gun_id, string where, string reason) =>
        LogEvent("buy_gun", new Dictionary<string, object?> { ["gun_id"] = gun_id, ["where"] = where, ["reason"] = reason });

    public static void OpenChallengeLevel() => LogEvent("open_challenge_level");
    public static void CloseChallengeLevel() => LogEvent("close_challenge_level");
    public static void PlayerSkipNormalLevel(int level) => LogEvent("player_skip_level_normal", "level", level);
    public static void PlayerReloadBulletNormalLevel(int level) => LogEvent("player_reload_bullet_level_normal", "level", level);
    public static void PlayerWinChallenge(int level) => LogEvent("player_win_challenge", "level", level);

    public static void PlayerLoseChallenge(int level, string type) =>
        LogEvent("player_lose_challenge", new Dictionary<string, object?> { ["level"] = level, ["lose_type"] = type });

    public static void PlayerSkipLevelChallenge(int level) => LogEvent("player_skip_level_challenge", "level", level);
    public static void PlayerGiveUpLevelChallenge(int level) => LogEvent("player_give_up_level_challenge", "level", level);
    public static void PlayerTryAgainLevelChallenge(int level) => LogEvent("player_try_again_level_challenge", "level", level);
    public static void PlayerTryAgainLevelNormal(int level) => LogEvent("player_try_again_level_normal", "level", level);
    public static void StartLevelChallegene(int level) => LogEvent("start_level_challenge", "level", level);

    /// <summary>
    /// The boot measures seconds as a double and casts to float before calling. A one-entry
    /// dictionary carries the value because there is no float overload.
    /// </summary>
    public static void SetTimeLoadGame(float second) => LogEvent("load_game_done", new Dictionary<string, object?> { ["load_time"] = second });

    /// <summary>
    /// Reuses the key load_time for the seconds between preparing and starting a level, so only the
    /// event name tells it apart from the game's load time.
    /// </summary>
    public static void SetTimePrepareToStartLevel(int level, float second) =>
        LogEvent("time_from_prepare_to_start_level_normal", new Dictionary<string, object?> { ["level"] = level, ["load_time"] = second });

    public static void SetTimePrepareToStartLevelChallenge(int level, float second) =>
        LogEvent("time_from_prepare_to_start_level_challenge", new Dictionary<string, object?> { ["level"] = level, ["load_time"] = second });

    /// <summary>
    /// Shared by the four money events so that their keys and entry order stay identical. A null
    /// where or reason is kept as a null entry rather than left out, leaving the decision to the
    /// manager's checks.
    /// </summary>
    private static Dictionary<string, object?> Money(int amount, string? where, string? reason) =>
        new() { ["where"] = where, ["reason"] = reason, ["amount"] = amount };
}
