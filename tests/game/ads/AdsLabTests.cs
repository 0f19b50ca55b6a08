/*
 * Starts the Ads Lab scene on a headless host and follows one ad from configuration to result. The
 * ad id and the retry time come from a remote_config.json written before the scene loads; once the
 * lab is ready, a request is made and its token polled until it finishes.
 */
using Engine;
using ExternalModules.Ads;
using Game.Ads.Lab;
using Game.Tests.Records;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>The Ads Lab headless over a data folder with a remote_config.json, as a tester starts it.</summary>
public sealed class AdsLabTests : IDisposable
{
    private readonly RecordsFixture f = new(login: false);

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_lab_loads_the_fetched_ad_configuration_and_shows_interstitials_on_demand()
    {
        File.WriteAllText(Path.Combine(f.DataDir, "remote_config.json"),
            """{ "test_ad_config_android": { "interstitial": [ { "adType": 0, "weight": 1, "adID": "lab-remote-inter" } ] }, "retry_ad_time": 4 }""");
        AdsStandInSettings.Current = new AdsStandInSettings { loadSeconds = 0.2f, interstitialSeconds = 0.5f, player = StandInPlayer.Watch, autoActSeconds = 0.1f };
        f.Host.Runtime.Scenes.Register(AdsLab.SceneName, AdsLab.Build);
        f.Host.Runtime.Scenes.LoadNow(AdsLab.SceneName);
        var lab = GameObject.Find("Ads Lab")!.GetComponent<AdsLab>()!;
        // The sleep gives work outside the stepped frames some real time. The cap of 3000 frames
        // turns a lab that never gets ready into a failed assert instead of a hang.
        for (int i = 0; i < 3000 && !lab.Ready; i++) { f.Host.Step(); Thread.Sleep(1); }
        Assert.True(lab.Ready);
        var mediation = MyAdsManager.getInstance();
        Assert.Equal(new[] { "lab-remote-inter" }, mediation.listInterstitial.Select(e => e.adID));
        Assert.Equal(4, mediation.m_RetryAdTime);
        for (int i = 0; i < 600 && !mediation.CanShowInterstitial(); i++) { f.Host.Step(); Thread.Sleep(1); }

        // Well inside the game's 15 s pacing delay: the lab still shows it.
        Assert.True(Time.RealtimeSinceStartup < 15);
        var token = AdsLabRequest.All[1].Ask();
        for (int i = 0; i < 1200 && !token.IsFinished; i++) { f.Host.Step(); Thread.Sleep(1); }
        Assert.Equal(ShowAdsResult.Skipped, token.Result);
        Assert.Contains(AdJournal.Current.Entries, e => e.Call == "show" && e.AdId == "lab-remote-inter");
    }
}
