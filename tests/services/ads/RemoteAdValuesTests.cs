using Engine;
using ExternalModules.Ads;
using Korvo.AdsSystem;
using ExternalModules.GameLog;
using Korvo.AnalyticsSystem;
using Korvo.FirebaseServices;
using Korvo.ServiceProviders;
using Tests.Support;
using Xunit;

namespace Services.Tests.Ads;

/// <summary>
/// The mediation's remote values over the game's own chain: the local remote-config stand-in fetches the data
/// folder's remote_config.json, the bootstrap installs its defaults and fetches, the fetched values are
/// activated, and only then does the mediation load its configuration, as in the boot.
/// </summary>
public sealed class RemoteAdValuesTests : AdsChainFixture
{
    private const string RemoteConfig = "{\"interstitial\": [{\"adType\": 0, \"weight\": 2, \"adID\": \"remote-inter\"}, {\"adType\": 2, \"weight\": 1, \"adID\": \"remote-video\"}], \"reward_video\": [{\"adType\": 1, \"weight\": 1, \"adID\": \"remote-rv\"}]}";
    private const string StoredConfig = "{\"interstitial\": [{\"adType\": 1, \"weight\": 1, \"adID\": \"stored-inter\"}]}";

    public RemoteAdValuesTests() : base(declaredRemoteValues: false) { }

    private void Boot(string? remoteConfigJson)
    {
        if (remoteConfigJson != null) File.WriteAllText(Path.Combine(dir, LocalRemoteConfig.FileName), remoteConfigJson);
        AnalyticsServicesInstaller.Install();
        var init = TestHost.OnMainContext(host.Runtime, () => MyFirebase.getInstance().InitAsync());
        // The stand-ins answer from pool threads: give them a moment between frames.
        Assert.True(StepUntil(() => { Thread.Sleep(1); return init.IsCompleted; }, 5000));
        Assert.False(init.IsFaulted);
        OutsideServices.Current.RemoteConfig.Activate();
        StartStack();
    }

    private static string Json(string key, string value) => System.Text.Json.JsonSerializer.Serialize(value) is var v ? $"\"{key}\": {v}" : "";

    [Theory]
    // remote_config.json, stored "ads_config" -> interstitial ids in weight order, "ads_config" afterwards, the log line of the source
    [InlineData("remote", null, "remote-inter remote-video", "remote", "Save ad config to prefs ")]
    [InlineData("broken", "stored", "stored-inter", "stored", "Load ad config from prefs ")]
    [InlineData("broken", null, "admob-inter-1 iron-inter video", "", "Load ad config from resources")]
    // (no remote value: the bootstrap's default for the key is the stored text itself)
    [InlineData("none", "stored", "stored-inter", "stored", "Save ad config to prefs ")]
    [InlineData("none", null, "admob-inter-1 iron-inter video", "", "Load ad config from resources")]
    public void A_fetched_ad_configuration_replaces_the_shipped_one_and_a_broken_one_falls_back_to_the_stored_then_the_shipped(
        string remote, string? stored, string expectedIds, string storedAfter, string sourceLine)
    {
        if (stored != null) Prefs.SetString(MyAdsManager.PREF_ADS_CONFIG, StoredConfig);
        string? file = remote switch
        {
            "remote" => "{" + Json("test_ad_config_android", RemoteConfig) + "}",
            "broken" => "{" + Json("test_ad_config_android", "{\"interstitial\": [") + "}",
            _ => null,
        };
        Boot(file);
        Assert.Equal(expectedIds, string.Join(" ", Mediation.listInterstitial.Select(e => e.adID)));
        string expectedStored = storedAfter switch { "remote" => RemoteConfig, "stored" => StoredConfig, _ => "" };
        Assert.Equal(expectedStored, Prefs.GetString(MyAdsManager.PREF_ADS_CONFIG, ""));
        Assert.Contains(sourceLine, log.Texts);
        // The networks are asked for the configured ad ids.
        var loaded = Journal.Entries.Where(e => e.Call == "load" && e.Kind == AdsType.Interstitial).Select(e => e.AdId).ToList();
        Assert.Contains(Mediation.listInterstitial[0].adID, loaded);
    }

    [Theory]
    // remote_config.json -> retries of a rewarded request that never finds an ad, the reload rule
    [InlineData("{\"retry_ad_time\": 4, \"retry_ad_delay\": 0.25, \"reload_ad_all\": 1}", 4, 0.25f, 1)]
    [InlineData("{\"retry_ad_time\": \"many\"}", 1, 2f, 0)]
    [InlineData(null, 1, 2f, 0)]
    public void The_fetched_retry_count_and_delay_drive_the_retries_of_a_rewarded_request(string? file, int retries, float delay, int reloadAll)
    {
        Boot(file);
        Assert.Equal(retries, Mediation.m_RetryAdTime);
        Assert.Equal(delay, Mediation.m_RetryAdDelay);
        Assert.Equal(reloadAll, AdsRemoteValues.Current.GetInt("reload_ad_all", 0));
        // No rewarded network configured: no video is ever ready.
        Mediation.listRewardedVideo.Clear();
        bool? outcome = null;
        AdUtils.ShowRewardedVideo("button", ok => outcome = ok, null);
        Assert.True(StepUntil(() => outcome != null, 60 * 20));
        Assert.False(outcome);
        var lines = gameEvents.Lines;
        Assert.Equal(Enumerable.Range(1, retries).Select(i => "retry_ad " + i), lines.Where(l => l.StartsWith("retry_ad ", StringComparison.Ordinal)));
        Assert.Equal(RkGameLogCode.ad_reward_fail + " button", lines[^1]);
    }
}
