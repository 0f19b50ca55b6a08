/*
 * Drives the challenge mode as a player would: a test builds a GameSceneFixture, opens the list
 * through OpenList or Play, taps buttons, steps time and then checks popups, log lines and
 * recorded progress. The fixture's setup string decides where a test begins, for example
 * "challenges=1-9" leaves only level 10 to do. Control passes from the normal manager to the
 * challenge mode when a level is picked and comes back when the player gives up, closes the list
 * or confirms the reward. Steps between taps matter, because popups open and close over time.
 */
using Code.DataSystem.Level;
using DataSystem.Gun;
using DefaultNamespace;
using Engine;
using Game.Battle;
using Game.Screens.Challenge;
using Game.Tests.Battle;
using Game.Weapons;
using Korvo.AdsSystem;
using Xunit;

namespace Game.Tests.Challenge;

/// <summary>The challenges in the real game scene: the list, the one-bullet battle, its popups and the reward.</summary>
public sealed class ChallengeModeTests
{
    private static ChallengeModeManager Mode(GameSceneFixture f) => f.Manager.chalengeMode!;
    private static ChallengeLevelManager List(GameSceneFixture f) => f.Manager.challengeManager!;

    /// <summary>
    /// The steps after the tap give the list time to open, so its items can be tapped next.
    /// </summary>
    private static void OpenList(GameSceneFixture f)
    {
        f.Manager.OnButtonChallenge();
        f.Step(30);
    }

    /// <summary>
    /// The slot is the zero-based position on the page the list opens at, not a level number: slot
    /// 0 is level 1 with nothing completed, but level 10 when 1 to 9 are done.
    /// </summary>
    private static void Play(GameSceneFixture f, int slot)
    {
        OpenList(f);
        f.Tap(List(f).Items.ElementAt(slot).btnPlay!);
        f.Step(30);
    }

    /// <summary>Levels standing in the scene (destroyed ones are gone at once).</summary>
    private static int Levels() =>
        Runtime.Current.Scenes.Active.RootObjects.Where(r => !r.IsDestroyed).Sum(r => r.GetComponentsInChildren<LevelInfo>(true).Count);

    /// <summary>
    /// Kills through Die rather than by shooting, so a win doesn't depend on aim or on the single
    /// bullet. Entries that are null or already dead are skipped.
    /// </summary>
    private static void KillAll(LevelInfo level)
    {
        foreach (var e in level.listEnemy) if (e != null && e.IsAlive) e.Die(System.Numerics.Vector2.Zero);
    }

    [Fact]
    public void A_picked_level_is_built_once_with_one_bullet_and_the_starting_gun_whatever_gun_is_in_use()
    {
        using var f = new GameSceneFixture(level: 3, setup: "gun=gun 2");
        Play(f, 0);
        var mode = Mode(f);
        Assert.True(mode.IsActiveAndEnabled);
        // The normal manager gives up its level and is disabled while the challenge runs, so two
        // battles never react to the same input.
        Assert.False(f.Manager.IsActiveAndEnabled);
        Assert.False(f.Manager.HasLevel);
        Assert.Equal(1, f.Log.Count("currentLevel 1"));
        Assert.Equal(1, mode.numBerBullet);
        Assert.Equal((1, 1), f.Screens.HudBullet.Count());
        Assert.IsType<BazookaNormal>(mode.levelInfo!.player!.weaponManager!.CurrentWeapon);
        // The challenge weapon is only lent: the level holds the starting bazooka while the record
        // of the gun in use still says "gun 2".
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
        // A count of 1 shows both that the normal level was removed and that the challenge level
        // wasn't built twice.
        Assert.Equal(1, Levels());
    }

    [Fact]
    public void A_win_is_recorded_at_once_the_bar_grows_from_the_count_before_and_the_list_follows_after_3_s()
    {
        using var f = new GameSceneFixture(level: 1);
        Play(f, 0);
        var mode = Mode(f);
        KillAll(mode.levelInfo!);
        // The two steps bracket the wait: 0.1 s before its end the battle still counts as playing,
        // 0.1 s after it the win is there.
        f.StepSeconds(ChallengeModeManager.WinWait - 0.1f);
        Assert.Equal(BattleStatus.Playing, mode.battleStatus);
        f.StepSeconds(0.2f);
        Assert.Equal(BattleStatus.Winned, mode.battleStatus);
        Assert.True(LevelDI.isComplete(1));
        var win = f.Manager.chalengeMode!.winUiManager!;
        // The bar starts from the count before this win, 0 of 10, although level 1 is already
        // recorded. It then grows to 0.1.
        Assert.True(win.imageProgres!.FillAmount < 0.05f);
        f.StepSeconds(0.6f);
        Assert.Equal(0.1f, win.imageProgres.FillAmount, 3);
        Assert.Equal("10%", win.txtLevelPrgress!.Value);
        Assert.False(List(f).viewAnim!.IsOpened || List(f).viewAnim!.IsOpening);
        // About 0.7 s have passed since the win and the list is still closed; 2.6 s more make 3.3
        // s, just past the 3 s delay.
        f.StepSeconds(2.6f);
        Assert.True(List(f).viewAnim!.IsOpening || List(f).viewAnim!.IsOpened);
        Assert.Equal("10%", List(f).txtProgress!.Value);
        Assert.True(List(f).item1!.IsCleared);
        Assert.Equal(1, f.Log.Count("Thắng"));
    }

    [Fact]
    public void Out_of_bullets_waits_for_the_explosion_and_7_s_then_give_up_returns_to_the_rebuilt_normal_level()
    {
        using var f = new GameSceneFixture(level: 2);
        Play(f, 0);
        var mode = Mode(f);
        f.Shoot(90f); // straight up: the rocket falls back somewhere, enemies stand
        Assert.True(f.StepUntil(() => mode.LoseTimerRunning, 8f));
        // The lose timer may run only once the fired bullets have all hit, otherwise a rocket
        // still in the air could win a battle already being lost.
        Assert.True(mode.currentBulletHit >= mode.currentBulletFired);
        Assert.Equal(1, f.Log.Count("Start Wait Lose"));
        f.StepSeconds(ChallengeModeManager.LoseWait + 0.2f);
        Assert.Equal(BattleStatus.Lose, mode.battleStatus);
        var lose = mode.loseUiManager!;
        Assert.Equal("0%", lose.txtLevelPrgress!.Value);
        f.Step(30);
        f.Tap(lose.buttonGiveUp!);
        f.Step(2);
        // Giving up switches the challenge object off and the manager on again, and the normal
        // level is rebuilt at its own number, 2, not at the challenge's.
        Assert.False(mode.GameObject.ActiveSelf);
        Assert.True(f.Manager.IsActiveAndEnabled);
        Assert.True(f.Manager.HasLevel);
        Assert.Equal(2, f.Manager.currentLevel);
        Assert.Equal(1, Levels());
        Assert.Contains(f.Log.Texts, t => t.Contains("Ads stand-in: Interstitial asked at \"popup lost challenge\" for \"button give up\""));
    }

    /// <summary>
    /// With a finished video the four skips clear levels 1, 2, 3 and then 4, which sits on page 2,
    /// hence page 2 and 40%. With any other answer all four taps hit level 1 again and nothing is
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(ShowAdsResult.Finished, 4, 2, "40%")]
    [InlineData(ShowAdsResult.Skipped, 0, 1, "0%")]
    [InlineData(ShowAdsResult.Failed, 0, 1, "0%")]
    public void List_skips_count_only_with_a_finished_video_and_each_is_recorded_once(ShowAdsResult answer, int completed, int page, string percent)
    {
        using var f = new GameSceneFixture(level: 1, ads: answer);
        OpenList(f);
        var list = List(f);
        for (int i = 0; i < 4; i++)
        {
            // The item is looked up afresh in each round, because a cleared one must not be tapped
            // again and the page turns after the third skip.
            var item = list.Items.First(x => x.GameObject.ActiveSelf && !x.IsCleared);
            f.Tap(item.btnSkip!);
            f.StepSeconds(0.5f);
        }
        Assert.Equal(completed, LevelDI.GetCurrentChallengeLevel().Count);
        Assert.Equal(page, list.currentPageLevel);
        Assert.Equal(percent, list.txtProgress!.Value);
        // On page 2 the first item stands for level 4, so it is both cleared and numbered 4 only
        // when all four skips counted.
        Assert.Equal(completed == 4, list.item1!.IsCleared && list.item1.currentLevel == 4);
        Assert.Equal(0, f.Log.Count("Item nay xong roi"));
    }

    [Fact]
    public void The_tenth_skip_grants_the_reward_once_and_its_confirm_rebuilds_the_normal_level_with_it()
    {
        // Only level 10 is left, so the list opens on page 4, where the first item is used and the
        // second is hidden.
        using var f = new GameSceneFixture(level: 5, ads: ShowAdsResult.Finished, setup: "challenges=1-9");
        OpenList(f);
        var list = List(f);
        Assert.Equal(4, list.currentPageLevel);
        Assert.False(list.item2!.GameObject.ActiveSelf);
        f.Tap(list.item1!.btnSkip!);
        f.StepSeconds(0.8f);
        Assert.True(GunDI.IsUnlocked("0"));
        Assert.Equal("0", GunDI.GetGunIdUsing());
        Assert.Equal(1, f.Log.Count("Challenge reward: gun \"0\" owned and in use"));
        Assert.Equal(0, f.Log.Count("Súng này đã mua rồi mà!"));
        var reward = f.Screens.WinBazooka;
        Assert.True(reward.viewAnim!.IsOpened || reward.viewAnim.IsOpening);
        f.Tap(reward.buttonConfirm!);
        f.Step(30);
        // With all ten done the challenge button disappears, and the rebuilt level already carries
        // the golden bazooka.
        Assert.False(f.Manager.btnchalengeMode!.ActiveSelf);
        Assert.True(f.Manager.HasLevel);
        Assert.IsType<BazookaGolden>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
        Assert.Equal(1, Levels());
    }

    [Fact]
    public void The_tenth_win_opens_the_reward_after_the_win_popup_and_the_skip_on_a_loss_counts_like_a_win()
    {
        using var f = new GameSceneFixture(level: 1, ads: ShowAdsResult.Finished, setup: "challenges=1-9");
        Play(f, 0); // page 4: level 10
        var mode = Mode(f);
        Assert.Equal(10, mode.currentLevel);
        f.Shoot(90f);
        Assert.True(f.StepUntil(() => mode.battleStatus == BattleStatus.Lose, 20f));
        f.Step(30);
        f.Tap(mode.loseUiManager!.buttonSKip!);
        // The skip turns a lost battle into a won one, so it passes through the same win popup and
        // recording as a real win.
        Assert.True(f.StepUntil(() => mode.battleStatus == BattleStatus.Winned, 1f));
        // Recorded (and the reward granted) the moment the skip is applied; the bar grows from 90%.
        Assert.Equal(10, LevelDI.GetCurrentChallengeLevel().Count);
        Assert.Equal("0", GunDI.GetGunIdUsing());
        var win = mode.winUiManager!;
        // The range leaves room for the few frames the bar may already have grown since the skip
        // was applied.
        Assert.InRange(win.imageProgres!.FillAmount, 0.899f, 0.95f);
        f.StepSeconds(0.6f);
        Assert.Equal("100%", win.txtLevelPrgress!.Value);
        Assert.Equal(1f, win.imageProgres.FillAmount, 3);
        f.StepSeconds(2.6f);
        Assert.True(f.Screens.WinBazooka.viewAnim!.IsOpening || f.Screens.WinBazooka.viewAnim.IsOpened);
        // After the tenth level the reward popup takes the place of the list, so the two must not
        // open together.
        Assert.False(List(f).viewAnim!.IsOpening || List(f).viewAnim!.IsOpened);
    }

    [Fact]
    public void A_challenge_row_that_cannot_be_built_is_logged_and_the_list_comes_back()
    {
        using var f = new GameSceneFixture(level: 1);
        // The good row is kept so that the finally block can put it back even when an assertion
        // fails. Row "1002" is challenge level 2, reached through slot 1 of the first page.
        var good = LevelTable.GetRowById("1002")!;
        Assert.True(LevelTable.PatchTable_ReplaceRow("1002", new LevelRow { id = "1002", levelInfo = "levels/no such level", money = 0 }));
        try
        {
            Play(f, 1);
            Assert.Contains(f.Log.Texts, t => t.Contains("Challenge level 2") && t.Contains("\"1002\""));
            // A failed build leaves no level behind, and the player must not be stuck: the list
            // reopens, and closing it brings the normal level back.
            Assert.Null(Mode(f).levelInfo);
            f.Step(30);
            Assert.True(List(f).viewAnim!.IsOpened);
            f.Tap(List(f).buttonClose!);
            f.Step(30);
            Assert.True(f.Manager.HasLevel);
            Assert.True(f.Manager.IsActiveAndEnabled);
        }
        finally { LevelTable.PatchTable_ReplaceRow("1002", good); }
    }

    [Fact]
    public void Next_level_never_goes_past_the_tenth()
    {
        using var f = new GameSceneFixture(level: 1, setup: "challenges=1-9");
        Play(f, 0);
        var mode = Mode(f);
        // Level 10 has no successor, so the number stays at 10 and a level must still be standing.
        mode.NextLevel();
        Assert.Equal(10, mode.currentLevel);
        Assert.NotNull(mode.levelInfo);
    }
}
