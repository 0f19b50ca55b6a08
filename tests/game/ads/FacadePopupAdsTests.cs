/*
 * Builds the game scene with a chosen ad answer and checks that a rewarded request made through
 * PopupAds.Current travels through the facade and comes back with that answer.
 */
using Game.Battle;
using Game.Tests.Records;
using Korvo.AdsSystem;
using Xunit;

namespace Game.Tests.Ads;

public sealed class FacadePopupAdsTests : IDisposable
{
    private readonly RecordsFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(ShowAdsResult.Finished)]
    [InlineData(ShowAdsResult.Skipped)]
    [InlineData(ShowAdsResult.Failed)]
    public void The_game_scene_asks_the_facade_by_default_and_the_ads_result_flag_sets_how_the_networks_answer(ShowAdsResult answer)
    {
        GameScene.Build(new GameScene.Options { Level = 1, AdsAnswer = answer });
        Assert.IsType<FacadePopupAds>(PopupAds.Current);
        f.Host.StepSeconds(1f);
        var token = PopupAds.Current!.ShowRewarded("popup lose normal", "button reload bullet");
        // The answer comes over later frames, so the token is polled up to a limit.
        Assert.True(f.Host.StepUntil(() => token.IsFinished, 300));
        Assert.Equal(answer, token.Result);
        Assert.NotNull(AdsManager.Instance);
    }
}
