namespace ExternalModules.GameLog;

/// <summary>The ad library's event names and which of them go to attribution, with their event tokens.</summary>
public static class RkGameLogCode
{
    public static readonly string ad_button_click = "ad_reward_click";
    public static readonly string ad_reward_fail = "ad_reward_failed";
    public static readonly string ad_got_reward = "ad_got_reward";
    public static readonly string ad_reward_skip = "ad_reward_skip";
    public static readonly string log_time = "lt";
    public static readonly string ad_interstitial_show = "inter_show";
    public static readonly string ad_interstitial_fail = "inter_fail";
    public static readonly string ad_interstitial_success = "inter_success";
    public static readonly string retry_ad = "retry_ad";
    public static readonly string show_ad_network = "show_ad_network";
    public static readonly string in_app_purchase = "iap";
    public static readonly string asset_change = "asset_change";

    /// <summary>Attribution event tokens by event name (placeholder token of this build's attribution app).</summary>
    public static readonly IReadOnlyDictionary<string, string> AdjustEventToken = new Dictionary<string, string>
    {
        ["iap"] = "kqxwtz",
    };

    public static readonly IReadOnlyList<string> enableAdjustEvent = new[] { "iap" };

    /// <summary>The event's attribution token, or "" when the event does not go to attribution.</summary>
    public static string GetAdjustToken(string eventName) =>
        enableAdjustEvent.Contains(eventName) && AdjustEventToken.TryGetValue(eventName, out var t) ? t : "";
}
