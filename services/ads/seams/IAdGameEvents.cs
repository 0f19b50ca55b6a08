using Engine;
using ExternalModules.GameLog;

namespace Korvo.AdsSystem;

/// <summary>
/// The ad library's game events (button clicks, rewards, retries, which network served), named by the game
/// event log's codes (<see cref="RkGameLogCode"/>). By default they go to the game event log
/// (<see cref="RkGameLog"/>); tests install a recording sink that keeps them in order.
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
        get => Runtime.Current.TryGetService<IAdGameEvents>(out var v) ? v! : Runtime.Current.Service<GameLogAdEvents>();
        set => Runtime.Current.SetService(value);
    }
}

/// <summary>The ad events as the game event log sends them.</summary>
public sealed class GameLogAdEvents : IAdGameEvents
{
    public void LogEvent(string code, string buttonName, IReadOnlyDictionary<string, object>? customData) =>
        RkGameLog.LogAdEvent(code, buttonName, customData?.ToDictionary(kv => kv.Key, kv => (object?)kv.Value));

    public void LogAdRetry(int attempt) => RkGameLog.LogAdRetry(attempt);

    public void ShowAdNetwork(string networkName) => RkGameLog.ShowAdNetwork(networkName);
}

/// <summary>Keeps every game event as one line ("ad_reward_click button x2 money ad_reward_location=popup win normal").</summary>
public sealed class RecordingAdGameEvents : IAdGameEvents
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public void LogEvent(string code, string buttonName, IReadOnlyDictionary<string, object>? customData)
    {
        string data = customData == null || customData.Count == 0 ? "" : " " + string.Join(" ", customData.Select(kv => $"{kv.Key}={kv.Value}"));
        Add($"{code} {buttonName}{data}");
    }

    public void LogAdRetry(int attempt) => Add($"{RkGameLogCode.retry_ad} {attempt}");

    public void ShowAdNetwork(string networkName) => Add($"{RkGameLogCode.show_ad_network} {networkName}");

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
        Log.Info("Game event: " + line);
    }
}
