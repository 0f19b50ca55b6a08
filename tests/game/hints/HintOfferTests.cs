using Engine;
using Game.Battle;
using Game.Hints;
using Game.Tests.Battle;
using Korvo.AdsSystem;
using Xunit;

namespace Game.Tests.Hints;

/// <summary>The HUD's hint in the real game scene: offered after a loss, paid by a rewarded video, shown as the gun turned along it.</summary>
public class HintOfferTests
{
    private const float Losing = 10f; // level 1: the rocket comes down on the player

    [Theory]
    [InlineData(ShowAdsResult.Finished, true)]
    [InlineData(ShowAdsResult.Failed, false)]
    public void The_hint_is_offered_after_a_loss_and_shown_for_a_finished_video(ShowAdsResult answer, bool shown)
    {
        using var game = new GameSceneFixture(level: 1, ads: answer);
        var offer = GameObject.Find(HintOffer.ObjectName)!.GetComponent<HintOffer>()!;
        game.Step(5);
        Assert.False(offer.Offered);

        game.Shoot(Losing);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 12f));
        game.Tap(game.Screens.LosePlayerDie.buttonTryAgain!);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Playing && game.Manager.levelInfo?.player?.IsAlive == true, 3f));
        game.Step(2);
        Assert.True(offer.Offered);

        game.Tap(offer.button!);
        game.StepUntil(() => offer.Showing, 3f);
        game.Step();
        Assert.Equal(shown, offer.Showing);
        if (!shown) return;
        Assert.False(offer.Offered);
        Assert.True(offer.ghost!.GameObject.ActiveSelf);
        game.Shoot(197f);
        Assert.False(offer.Showing);
    }
}
