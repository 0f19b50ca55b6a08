namespace Korvo.Demo;

/// <summary>
/// The remote values the demo declares for itself, with their typed defaults, the way a game declares its key
/// table: the splash hands them to the analytics installer before the fetch, and the home's panel shows each
/// with where its value came from. The ad keys are not here: the mediation reads them through the bootstrap,
/// which installs their defaults in the service itself, and the panel shows those too.
/// </summary>
public static class DemoRemoteConfig
{
    public const string Greeting = "demo_greeting";
    public const string RewardCoins = "demo_reward_coins";

    public static readonly IReadOnlyDictionary<string, object> defaultConfig = new Dictionary<string, object>
    {
        [Greeting] = "Hello from the declared defaults",
        [RewardCoins] = 100,
    };
}
