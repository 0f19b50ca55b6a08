namespace Studio.Wire;

/// <summary>One parameter an event may carry: its name, its kind and, for numbers, the values that make sense.</summary>
public sealed record ParameterRule(string Name, string Kind, double Min = double.MinValue, double Max = double.MaxValue);

/// <summary>
/// The events the studio takes in, each with its parameters as the game's analytics vocabulary sends them
/// (names, kinds, sensible ranges). The backend refuses any other name, a parameter the event does not
/// carry, a wrong kind, a missing parameter or a value out of range: what reaches the dashboard is only
/// ever what the game itself can say. The game's own event table is checked against this one by its tests.
/// </summary>
public static class EventVocabulary
{
    public const string PrepareLevelChallenge = "prepare_level_\bchallenge";

    // The studio's own ad events (the ad stack's requests and outcomes with the network that served them).
    public const string AdRequest = "studio_ad_request";
    public const string AdShown = "studio_ad_shown";
    public const string AdRewarded = "studio_ad_rewarded";

    private static readonly ParameterRule Level = new("level", EventLimits.Int, 1, 100_000);
    private static readonly ParameterRule Bullets = new("number_bullet_remaining", EventLimits.Int, 0, 100);
    private static readonly ParameterRule Amount = new("amount", EventLimits.Int, -1_000_000_000, 1_000_000_000);
    private static readonly ParameterRule LoadTime = new("load_time", EventLimits.Double, 0, 86_400);
    private static ParameterRule Text(string name) => new(name, EventLimits.String);

    private static readonly ParameterRule[] Money = { Text("where"), Text("reason"), Amount };
    private static readonly ParameterRule[] None = Array.Empty<ParameterRule>();
    private static readonly ParameterRule[] LevelOnly = { Level };

    public static readonly IReadOnlyDictionary<string, ParameterRule[]> Events = new Dictionary<string, ParameterRule[]>(StringComparer.Ordinal)
    {
        ["plus_coin"] = Money,
        ["minus_coin"] = Money,
        ["plus_gem"] = Money,
        ["minus_gem"] = Money,
        ["ad_rv_click"] = new[] { Text("rv_click_location"), Text("rv_click_button_name") },
        ["ad_rv_success"] = new[] { Text("rv_success_location"), Text("rv_success_button_name") },
        ["ad_rv_show_success"] = None,
        ["ad_rv_show_fail"] = None,
        ["ad_rv_skip"] = None,
        ["ad_interstitial_show"] = None,
        ["ad_interstitial_show_success"] = None,
        ["ad_interstitial_show_failed"] = None,
        ["ad_banner_show"] = None,
        ["start_level_normal"] = new[] { Level, Text("gun_id") },
        ["prepare_level_normal"] = LevelOnly,
        [PrepareLevelChallenge] = LevelOnly,
        ["open_popup_shop"] = None,
        ["close_popup_shop"] = None,
        ["player_win_normal"] = new[] { Level, Bullets },
        ["player_lose_normal"] = new[] { Level, Text("lose_type") },
        ["buy_gun"] = new[] { Text("gun_id"), Text("where"), Text("reason") },
        ["open_challenge_level"] = None,
        ["close_challenge_level"] = None,
        ["player_skip_level_normal"] = LevelOnly,
        ["player_reload_bullet_level_normal"] = LevelOnly,
        ["player_win_challenge"] = LevelOnly,
        ["player_lose_challenge"] = new[] { Level, Text("lose_type") },
        ["player_skip_level_challenge"] = LevelOnly,
        ["player_give_up_level_challenge"] = LevelOnly,
        ["player_try_again_level_challenge"] = LevelOnly,
        ["player_try_again_level_normal"] = LevelOnly,
        ["start_level_challenge"] = LevelOnly,
        ["load_game_done"] = new[] { LoadTime },
        ["time_from_prepare_to_start_level_normal"] = new[] { Level, LoadTime },
        ["time_from_prepare_to_start_level_challenge"] = new[] { Level, LoadTime },
        [AdRequest] = new[] { Text("ad_type"), Text("where") },
        [AdShown] = new[] { Text("ad_type"), Text("network") },
        [AdRewarded] = new[] { Text("network") },
    };
}
