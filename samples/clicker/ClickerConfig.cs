using Korvo.RemoteConfigSystem;

namespace Clicker;

/// <summary>The clicker's remote values with their defaults: the only keys its remote config knows.</summary>
public static class ClickerConfig
{
    public const string ClicksPerOffer = "clicks_per_offer";

    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [ClicksPerOffer] = 10,
    };

    /// <summary>Every this many clicks the double offer shows (at least 1); the default when the scene runs without the start-up (--scene).</summary>
    public static int OfferEvery => Math.Max(1, RemoteConfigManager.defaultConfig.ContainsKey(ClicksPerOffer)
        ? RemoteConfigManager.GetValue<int>(ClicksPerOffer)
        : (int)Defaults[ClicksPerOffer]);
}
