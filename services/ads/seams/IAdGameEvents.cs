using Engine;

namespace Korvo.AdsSystem;

/// <summary>
/// The ad library's game events (button clicks, rewards, retries, which network served). The game installs
/// its event log here; by default they go to a recording sink that keeps them in order and logs each.
/// </summary>
public interface IAdGameEvents
{
    void LogEvent(string code, string buttonName, IReadOnlyDictionary<string, object>? customData);
    void LogAdRetry(int attempt);
    void ShowAdNetwork(string networkName);
}

public static class AdGameEvents
{
    public static IAdGameEvents Current
    {
        get => Runtime.Current.TryGetService<IAdGameEvents>(out var v) ? v! : Runtime.Current.Service<RecordingAdGameEvents>();
        set => Runtime.Current.SetService(value);
    }
}

/// <summary>Keeps every game event as one line ("ad_button_click button x2 money ad_reward_location=popup win normal").</summary>
public sealed class RecordingAdGameEvents : IAdGameEvents
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public void LogEvent(string code, string buttonName, IReadOnlyDictionary<string, object>? customData)
    {
        string data = customData == null || customData.Count == 0 ? "" : " " + string.Join(" ", customData.Select(kv => $"{kv.Key}={kv.Value}"));
        Add($"{code} {buttonName}{data}");
    }

    public void LogAdRetry(int attempt) => Add($"ad_retry {attempt}");

    public void ShowAdNetwork(string networkName) => Add($"ad_network {networkName}");

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
        Log.Info("Game event: " + line);
    }
}

/// <summary>The codes of the ad library's game events.</summary>
public static class RkGameLogCode
{
    public const string ad_button_click = "ad_button_click";
    public const string ad_got_reward = "ad_got_reward";
    public const string ad_reward_skip = "ad_reward_skip";
    public const string ad_reward_fail = "ad_reward_fail";
    public const string ad_interstitial_show = "ad_interstitial_show";
    public const string ad_interstitial_success = "ad_interstitial_success";
    public const string ad_interstitial_fail = "ad_interstitial_fail";
}
