using System.Globalization;
using Engine;

namespace Game.Analytics;

/// <summary>
/// The game's analytics events, one operation each. Until the analytics service is wired in, each call
/// writes its event name and parameters to the log, so a run shows what would be sent.
/// </summary>
public static class AnalyticsLogEventLibrary
{
    public static void PrepareLevelNormal(int level) => Send("prepare_level_normal", ("level", N(level)));
    public static void StartLevelNormal(int level, string gunId) => Send("start_level_normal", ("level", N(level)), ("gun_id", gunId));
    public static void SetTimePrepareToStartLevel(int level, float seconds) =>
        Send("time_prepare_start_level", ("level", N(level)), ("time", seconds.ToString("0.###", CultureInfo.InvariantCulture)));
    public static void PlayerWinNormal(int level, int bullet) => Send("player_win_normal", ("level", N(level)), ("number_bullet_remaining", N(bullet)));
    public static void PlayerLoseNormal(int level, string type) => Send("player_lose_normal", ("level", N(level)), ("lose_type", type));
    public static void PlayerTryAgainLevelNormal(int level) => Send("player_try_again_level_normal", ("level", N(level)));
    public static void PlayerSkipNormalLevel(int level) => Send("player_skip_level_normal", ("level", N(level)));
    public static void PlayerReloadBulletNormalLevel(int level) => Send("player_reload_bullet_level_normal", ("level", N(level)));
    public static void BuyGun(string gunId, string where, string reason) => Send("buy_gun", ("gun_id", gunId), ("where", where), ("reason", reason));

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Send(string name, params (string key, string value)[] parameters) =>
        Log.Info("Analytics event " + name + ": " + string.Join(", ", parameters.Select(p => p.key + "=" + p.value)));
}

/// <summary>The analytics user properties the battles set.</summary>
public static class AnalyticsSetUserProperty
{
    public static void SetNearestLevelNormal(int level) =>
        Log.Info("Analytics user property nearest_play_level_norma = " + level.ToString(CultureInfo.InvariantCulture));
}
