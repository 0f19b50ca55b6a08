using Engine;
using Game.Battle;
using Game.Hints;
using Game.Tests.Battle;
using Game.Weapons;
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

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_challenge_offers_its_own_hint_from_the_start_and_its_HUD_names_the_challenge(int challenge)
    {
        using var game = new GameSceneFixture(level: 1, ads: ShowAdsResult.Finished);
        var offer = GameObject.Find(HintOffer.ObjectName)!.GetComponent<HintOffer>()!;
        game.Manager.OnButtonChallenge();
        game.Step(30);
        game.Manager.OnOpenLevel(challenge);
        game.Step(30); // the list closes
        var mode = game.Manager.chalengeMode!;
        Assert.True(mode.IsActiveAndEnabled);
        Assert.Equal($"Challenge {challenge}", game.Screens.TxtLevelInfo.Value);
        Assert.True(offer.Offered);

        Assert.True(HintBook.Load().TryGet(1000 + challenge, out var own));
        game.Tap(offer.button!);
        Assert.True(game.StepUntil(() => offer.Showing, 3f));
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith($"Hint: level {1000 + challenge}, drag {own.shots[0]:0.#}", StringComparison.Ordinal));
        // The gun of the challenge's player turned along the hint, not the normal level's (there is none now).
        Assert.Null(game.Manager.levelInfo);
        Assert.True(((ParabolProjectile)mode.levelInfo!.player!.weaponManager!.weaponPredicatedProjectile!).lineRenderer!.GameObject.ActiveSelf);
    }
}
