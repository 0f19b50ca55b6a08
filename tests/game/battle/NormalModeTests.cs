/*
 * Plays the normal battle from first shot to popup inside a GameSceneFixture, which owns the
 * engine, the stepped clock and the store. A test brings the level to a decisive moment with real
 * shots, or quicker by calling TakeDamage on an enemy or the player. It then steps the clock
 * across the decision wait and checks the manager's battleStatus against the money, stored level,
 * screens and log. Elapsed times come from the fixture's Events list, which stamps battle events
 * with game time. Most tests keep the full waits, so their step lengths are chosen to land just
 * before or just after a wait's end.
 */
using System.Numerics;
using Code.DataSystem.Level;
using DataSystem.Gun;
using DataSystem.Money;
using Engine;
using Game.Battle;
using Game.Screens;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Battle;

/// <summary>The normal battle in the real game scene: real levels, real physics, a real store.</summary>
public class NormalModeTests
{
    // Drag directions (degrees) found with the level prover: 205 on level 2 kills both gunners with one
    // rocket; 270 shoots into the ceiling, far from everyone.
    private const float BothGunners = 205f;
    private const float Miss = 270f;
    /// <summary>
    /// For level 1: a single shot in this direction brings the one death that wins the level.
    /// </summary>
    private const float FirstLevelWin = 189f;

    [Fact]
    public void First_shot_clear_of_level_two_pays_the_level_and_both_bonuses_and_moves_on()
    {
        using var game = new GameSceneFixture(level: 2);
        // The second number is the one that falls with a shot: (3, 3) here, (3, 2) once the rocket
        // is spent.
        Assert.Equal((3, 3), game.Screens.HudBullet.Count());
        Assert.Equal("Level 2", game.Screens.TxtLevelInfo.Value);

        // Shoot returns when the pointer gesture is over, with the rocket still to land, so the
        // deaths have to be waited for.
        game.Shoot(BothGunners);
        Assert.True(game.StepUntil(() => game.Count(EventID.Battle.OnEnemyDie) == 2, 8f));
        // The double kill first, for its turn, then the annihilation.
        Assert.Equal(UIEffectKill.DoubleKillText, game.Screens.EffectKill.txtKill!.Value);
        // The first banner keeps its place for MinimumSeconds before the second may replace it;
        // the extra 0.2 s leaves twelve frames of slack.
        Assert.True(game.StepUntil(() => game.Screens.EffectKill.txtKill!.Value == UIEffectKill.AnnihilationText, UIEffectKill.MinimumSeconds + 0.2f));
        Assert.True(game.Manager.isKillAll1Bullet);
        Assert.True(game.Manager.isDoubleKill);
        Assert.Equal((3, 2), game.Screens.HudBullet.Count());

        // The wait is measured from the last death's own event time. The 0.05 s either side is
        // three frames at 60 Hz, which absorbs the stepping.
        float lastDeath = game.Events.Last(x => x.e == EventID.Battle.OnEnemyDie).at;
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Winned, 6f));
        Assert.InRange(game.Now - lastDeath, NormalModeManager.WinWait - 0.05f, NormalModeManager.WinWait + 0.05f);
        // 285 is 100 for the level, 35 for the double kill and 150 for the annihilation.
        Assert.Equal(285f, MoneyDI.Coin);
        Assert.Equal("+285", game.Screens.Win.txtTotalMoney!.Value);
        Assert.Equal("Level 2", game.Screens.Win.txtLevelInfo!.Value);
        // The stored level moves on with the win itself, before the next-level button is tapped,
        // while the popup still names level 2.
        Assert.Equal(3, LevelDI.GetCurrentLevel());
        Assert.False(game.Screens.TopUI.ActiveSelf);
        // The balance counts up above the popup instead of jumping.
        game.Step(2);
        Assert.True(game.Screens.TxtMoney.GameObject.ActiveInHierarchy);
        // The range leaves out both 0 and 285, so it fails if the count has not started as well as
        // if the balance jumped straight to its end.
        Assert.InRange(long.Parse(game.Screens.TxtMoney.Value, System.Globalization.CultureInfo.InvariantCulture), 1, 284);
        game.StepSeconds(CoinCounter.Seconds);
        Assert.Equal("285", game.Screens.TxtMoney.Value);

        game.Step(30);
        // Goes through pointer events at the button's centre, so the button must really be
        // reachable on screen; calling Press on it would not show that.
        game.Tap(game.Screens.Win.buttonNextLevel!);
        Assert.Equal(3, game.Manager.currentLevel);
        Assert.Equal("Level 3", game.Screens.TxtLevelInfo.Value);
        Assert.True(game.Log.Contains("next level"));
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
    }

    /// <summary>
    /// The two bounds are measured from the last explosion and widened by 0.05 s: the first row
    /// pins the wait to its full length, the second accepts anything from AfterDecisive up to 2 s.
    /// </summary>
    [Theory]
    // Full waits: the rules' 7 s; else the wait ends once the level rests, a second or two after the blast.
    [InlineData(true, NormalModeManager.OutOfBulletWait, NormalModeManager.OutOfBulletWait)]
    [InlineData(false, OutcomeRest.AfterDecisive, 2f)]
    public void Three_misses_open_the_out_of_bullets_popup_once_the_level_rests_at_most_seven_seconds_after_the_last_explosion(bool fullWaits, float earliest, float latest)
    {
        using var game = new GameSceneFixture(level: 1, fullWaits: fullWaits);
        // ShootAndSettle returns only after the explosion is counted, so the shots do not overlap
        // and three hits are on record afterwards.
        for (int i = 0; i < 3; i++) game.ShootAndSettle(Miss);
        Assert.Equal(0, game.Manager.numBerBullet);
        Assert.Equal(3, game.Count(EventID.Battle.OnBulletHit));
        Assert.True(game.Manager.levelInfo!.player!.outOfBullet);
        // Read from the event and not from Now, because ShootAndSettle steps another 30 frames
        // after the hit; counting from Now would make the wait look half a second too short.
        float lastHit = game.Events.Last(x => x.e == EventID.Battle.OnBulletHit).at;

        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 9f));
        Assert.InRange(game.Now - lastHit, earliest - 0.05f, latest + 0.05f);
        // The log line must appear only in the shortened case, which proves that the early end
        // came from the resting level and not from a shorter rule.
        Assert.Equal(!fullWaits, game.Log.Entries.Any(e => e.Text.StartsWith("Lose wait ended early", StringComparison.Ordinal)));
        // There are two lose popups, and the cause picks one: empty ammunition must not open the
        // one for a dead player.
        Assert.True(game.Screens.LoseOutOfBullet.GameObject.ActiveSelf);
        Assert.False(game.Screens.LosePlayerDie.GameObject.ActiveSelf);
        Assert.Equal(" X 3", game.Screens.LoseOutOfBullet.txtBullet!.Value);
        Assert.True(game.Log.Contains("Thua"));
        Assert.False(game.Screens.HudBullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_win_is_paid_once_the_level_rests_with_the_money_the_full_wait_pays()
    {
        // Index 0 holds the full wait and index 1 the shortened one, following the order of the
        // array in the loop.
        var paid = new List<(float wait, float coin)>();
        foreach (bool fullWaits in new[] { true, false })
        {
            // Disposed at the end of each pass, which logs out before the next fixture starts on a
            // fresh data folder; the second coin figure is therefore a payment of its own and not
            // a running total.
            using var game = new GameSceneFixture(level: 1, fullWaits: fullWaits);
            game.Shoot(FirstLevelWin);
            Assert.True(game.StepUntil(() => game.Count(EventID.Battle.OnEnemyDie) == 1, 8f));
            float death = game.Events.Last(x => x.e == EventID.Battle.OnEnemyDie).at;
            Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Winned, 6f));
            Assert.Equal(!fullWaits, game.Log.Entries.Any(e => e.Text.StartsWith("Win wait ended early", StringComparison.Ordinal)));
            paid.Add((game.Now - death, MoneyDI.Coin));
        }
        Assert.InRange(paid[0].wait, NormalModeManager.WinWait - 0.05f, NormalModeManager.WinWait + 0.05f);
        // The upper bound lies 0.02 s below the full wait, a little more than one frame, so a wait
        // that merely ran its length cannot pass as shortened.
        Assert.InRange(paid[1].wait, OutcomeRest.AfterDecisive, NormalModeManager.WinWait - 0.02f);
        // Without this, two unpaid wins would satisfy the equality below with 0 and 0.
        Assert.True(paid[0].coin > 0);
        Assert.Equal(paid[0].coin, paid[1].coin);
    }

    [Theory]
    // The player's own rocket into the wall behind him; a death with no blast at all.
    [InlineData(true, "You hit yourself!", "Your own blast got you: aim farther away.")]
    [InlineData(false, "YOU DIED", "The enemies got you this time.")]
    public void A_death_by_the_players_own_blast_says_so_on_the_lose_popup(bool ownRocket, string title, string message)
    {
        using var game = new GameSceneFixture(level: 1);
        var player = game.Manager.levelInfo!.player!;
        // Both branches kill the player, but only the shot involves a blast of his own; the direct
        // damage leaves diedByOwnBlast false and so selects the general text.
        if (ownRocket) game.Shoot(0f);
        else player.TakeDamage(Vector2.Zero);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 9f));
        Assert.Equal(ownRocket, player.diedByOwnBlast);
        var popup = game.Screens.LosePlayerDie;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal((title, message), (popup.txtTitle!.Value, popup.txtMessage!.Value));
    }

    [Fact]
    public void A_tap_a_second_after_the_last_death_cuts_the_win_wait_but_not_before()
    {
        using var game = new GameSceneFixture(level: 2);
        // Direct damage kills everyone in the same instant without firing, so the win wait starts
        // here and the taps below can be timed from this line.
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        var input = game.Host.Runtime.Input;
        // Presses a fixed point of the screen instead of a button, unlike the fixture's Tap. It
        // takes two frames, one for the press and one for the release.
        void Tap()
        {
            input.BeginFrame(); input.PointerDown(new Vector2(640, 400)); game.Step();
            input.BeginFrame(); input.PointerUp(new Vector2(640, 400)); game.Step();
        }
        // The first tap lands about 0.5 s after the deaths and must be ignored. With its three
        // frames and the next 0.6 s, the second lands at about 1.15 s, past the one-second limit.
        game.StepSeconds(0.5f);
        Tap();
        game.Step();
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        game.StepSeconds(0.6f);
        Tap();
        game.Step();
        Assert.Equal(BattleStatus.Winned, game.Manager.battleStatus);
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Win wait cut by a tap", StringComparison.Ordinal));
        // The won player took no aim from either tap.
        Assert.Equal(0, game.Count(EventID.Battle.OnPlayerStartAim));
    }

    [Fact]
    public void A_pause_of_game_time_during_a_wait_keeps_its_remaining_time()
    {
        using var game = new GameSceneFixture(level: 2);
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        game.StepSeconds(2f);
        // Stops game time while the host keeps stepping. The 30 s that follow are far longer than
        // the whole wait, so a timer running on unscaled time would already have declared the win.
        Time.TimeScale = 0f;
        game.StepSeconds(30f);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        Time.TimeScale = 1f;
        // Two seconds were used before the pause, so this stops 0.1 s short of the end; the 0.2 s
        // step afterwards crosses it.
        game.StepSeconds(NormalModeManager.WinWait - 2f - 0.1f);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        game.StepSeconds(0.2f);
        Assert.Equal(BattleStatus.Winned, game.Manager.battleStatus);
    }

    [Theory]
    // Death times of three enemies, and at which death the double kill shows (0: never).
    [InlineData(10.0f, 11.5f, 14.0f, 2)]
    [InlineData(10.0f, 12.5f, 14.0f, 3)]
    [InlineData(10.0f, 12.5f, 15.0f, 0)]
    [InlineData(10.0f, 10.5f, 11.0f, 2)]
    public void The_double_kill_shows_once_when_two_deaths_fall_within_two_seconds(float t1, float t2, float t3, int shownAt)
    {
        // Level 6 is used because it has three enemies, one for each death time in a row.
        using var game = new GameSceneFixture(level: 6);
        Assert.Equal(3, game.Manager.EnemyCount);
        float[] times = { t1, t2, t3 };
        for (int i = 0; i < 3; i++)
        {
            // Pins the time the manager sees for the coming death, so the gaps are exact and no
            // frames need to pass between the kills.
            game.Manager.clock.Pinned = times[i];
            game.Manager.levelInfo!.listEnemy[i].TakeDamage(Vector2.Zero);
            // Once shown, the flag stays set. For 10.0, 12.5 and 14.0 the first gap of 2.5 s is
            // too long and the second of 1.5 s qualifies, so it turns true at the third death. For
            // 10.0, 10.5 and 11.0 it is true from the second, and the third death must not add
            // another banner.
            bool shouldBeShown = shownAt != 0 && i + 1 >= shownAt;
            Assert.Equal(shouldBeShown, game.Manager.isDoubleKill);
            Assert.Equal(shouldBeShown ? 1 : 0, game.Log.Entries.Count(e => e.Text.StartsWith("Banner: DOUBLE KILLS")));
        }
        Assert.Equal(shownAt == 0 ? 0 : 1, game.Log.Entries.Count(e => e.Text.StartsWith("Banner: DOUBLE KILLS")));
        // Three bullets left, not two: a kill of everyone without a shot is no annihilation.
        Assert.False(game.Manager.isKillAll1Bullet);
        Assert.True(game.Log.Contains("Start Wait Win"));
    }

    [Fact]
    public void A_player_who_dies_during_the_win_wait_loses_when_the_wait_ends()
    {
        using var game = new GameSceneFixture(level: 2);
        // Needed before the defeat, so that the analytics event checked further down gets written
        // to the journal.
        Game.Analytics.AnalyticsInstaller.Install();
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        Assert.True(game.Manager.WinTimerRunning);
        game.StepSeconds(1f);
        game.Manager.levelInfo.player!.TakeDamage(Vector2.Zero);
        // Both waits now run side by side: the win wait is one second old and the player's own
        // five seconds start here.
        Assert.True(game.Manager.LoseTimerRunning);

        // Reaches 5.1 s after the enemies' deaths, just past the win wait, while the player's wait
        // still has 0.9 s to go. The defeat therefore comes from the win wait finding the player
        // dead.
        game.StepSeconds(4.1f);
        Assert.Equal(BattleStatus.Lose, game.Manager.battleStatus);
        Assert.True(game.Screens.LosePlayerDie.GameObject.ActiveSelf);
        Assert.False(game.Screens.Win.GameObject.ActiveSelf);
        // The journal is read back from its folder, so pending entries have to be written out
        // first.
        Assert.True(Korvo.StandIns.StandInJournal.Current.Flush(TimeSpan.FromSeconds(5)));
        var lose = Assert.Single(Korvo.StandIns.JournalReader.Read(Korvo.StandIns.StandInJournal.Current.FolderPath, "firebase"), e => e.Name == "player_lose_normal");
        // A JSON string is read without its quotes and other kinds as raw text, which lets the
        // numeric level and the textual lose type be compared in one form.
        Assert.Equal(new[] { "level=2", "lose_type=player die" }, lose.Parameters.Select(p => p.Name + "=" + (p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())));
        Assert.Equal(0f, MoneyDI.Coin);
        Assert.Equal(2, LevelDI.GetCurrentLevel());
        // The player's own wait ends a second later and finds the level decided.
        game.StepSeconds(1.2f);
        // At 6.3 s the second wait has ended too; a single entry shows that the defeat was not
        // handled twice.
        Assert.Equal(1, game.Log.Entries.Count(e => e.Text == "Thua"));
    }

    [Fact]
    public void Enemies_who_all_die_during_the_out_of_bullets_wait_give_a_win()
    {
        using var game = new GameSceneFixture(level: 2);
        for (int i = 0; i < 3; i++) game.ShootAndSettle(Miss);
        Assert.True(game.Manager.LoseTimerRunning);
        // About 3.5 s of the seven-second lose wait are gone when the enemies die, counting the
        // half second ShootAndSettle adds after the last hit.
        game.StepSeconds(3f);
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        // Leads to about 8.7 s after the last hit, beyond the end of the lose wait at 7 s and of
        // the win wait at about 8.5 s, so neither can still change the result.
        game.StepSeconds(5.2f);
        Assert.Equal(BattleStatus.Winned, game.Manager.battleStatus);
        Assert.False(game.Screens.LoseOutOfBullet.GameObject.ActiveSelf);
        // Both fell at once: the level's 100 and the double kill's 35; no annihilation with no bullet left.
        Assert.Equal(135f, MoneyDI.Coin);
        Assert.False(game.Log.Contains("Thua"));
    }

    [Fact]
    public void Try_again_takes_the_old_level_away_at_once_so_nothing_of_it_counts_in_the_next()
    {
        using var game = new GameSceneFixture(level: 2);
        game.Shoot(BothGunners);
        // A few frames only, so the rocket is still in flight when the level is taken away.
        game.Step(5);
        var old = game.Manager.levelInfo!;
        var rocket = old.player!.weaponManager!.CurrentWeapon!.listBullet.Single();
        Assert.False(rocket.IsDestroyed);

        game.Manager.TryAgain();
        // Checked with no frame stepped since TryAgain: the old level and its rocket must be gone
        // on return, not at the end of the frame.
        Assert.True(old.IsDestroyed);
        Assert.True(rocket.IsDestroyed);
        Assert.NotSame(old, game.Manager.levelInfo);
        // Long enough for a leftover rocket to have landed or an old wait to have run out, either
        // of which would show in the counters or the status below.
        game.StepSeconds(8f);
        Assert.Equal(0, game.Manager.currentBulletHit);
        Assert.Equal(0, game.Manager.enemyDied);
        Assert.Equal(3, game.Manager.numBerBullet);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        Assert.All(game.Manager.levelInfo!.listEnemy, e => Assert.True(e.IsAlive));
        // The pointer event is global and outlives a level. A second handler would mean the old
        // player is still subscribed and reacts to presses meant for the new one.
        Assert.Single(InputHandleGlobal.onPointerDown!.GetInvocationList());
        Assert.True(game.Log.Contains("try again"));
    }

    [Fact]
    public void A_dead_player_loses_five_seconds_after_the_death_not_before()
    {
        using var game = new GameSceneFixture(level: 2);
        game.Manager.levelInfo!.player!.TakeDamage(Vector2.Zero);
        // Brackets the five-second wait: still playing at 4.9 s, lost at 5.1 s.
        game.StepSeconds(4.9f);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        Assert.False(game.Screens.LosePlayerDie.GameObject.ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.Equal(BattleStatus.Lose, game.Manager.battleStatus);
        Assert.True(game.Screens.LosePlayerDie.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_skip_from_the_lose_popup_takes_the_level_away_and_opens_the_next_one_unpaid()
    {
        using var game = new GameSceneFixture(level: 2, ads: Korvo.AdsSystem.ShowAdsResult.Finished);
        Game.Analytics.AnalyticsInstaller.Install();
        var old = game.Manager.levelInfo!;
        old.player!.TakeDamage(Vector2.Zero);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 6f));

        game.Screens.LosePlayerDie.buttonSkip!.Press();
        // The next level arrives some frames after the press, once the ad has answered, so the
        // test waits for the level object to change.
        Assert.True(game.StepUntil(() => game.Manager.levelInfo != old, 3f));
        Assert.True(old.IsDestroyed);
        Assert.Equal(3, game.Manager.currentLevel);
        Assert.Equal(3, LevelDI.GetCurrentLevel());
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        Assert.Equal(3, game.Manager.numBerBullet);
        Assert.All(game.Manager.levelInfo!.listEnemy, e => Assert.True(e.IsAlive));
        Assert.Equal(0f, MoneyDI.Coin);
        Assert.True(Korvo.StandIns.StandInJournal.Current.Flush(TimeSpan.FromSeconds(5)));
        var skip = Assert.Single(Korvo.StandIns.JournalReader.Read(Korvo.StandIns.StandInJournal.Current.FolderPath, "firebase"), e => e.Name == "player_skip_level_normal");
        // The event must name the level that was skipped, 2, and not the one now open; the raw
        // text without quotes also shows it was logged as a number.
        Assert.Equal("2", skip.Parameters.Single(p => p.Name == "level").Value.GetRawText());
    }

    [Fact]
    public void A_refill_from_the_lose_popup_closes_the_challenge_list()
    {
        using var game = new GameSceneFixture(level: 2, ads: Korvo.AdsSystem.ShowAdsResult.Finished);
        for (int i = 0; i < 3; i++) game.ShootAndSettle(Miss);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 9f));
        var list = game.Manager.challengeManager!;
        list.Show();
        // Gives the list time to finish its opening animation, since IsOpened is required before
        // the refill.
        game.StepSeconds(1f);
        Assert.True(list.viewAnim!.IsOpened);

        game.Screens.LoseOutOfBullet.buttonReload!.Press();
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Playing, 3f));
        // Either state will do, because the closing animation may still be running when play
        // resumes.
        Assert.True(list.viewAnim.IsClosing || list.viewAnim.IsClosed);
    }

    [Fact]
    public void A_refill_keeps_the_dead_enemies_dead_and_the_level_as_it_is()
    {
        using var game = new GameSceneFixture(level: 2);
        var level = game.Manager.levelInfo!;
        // One of the two enemies dies before the ammunition runs out, which leaves the level
        // undecided and gives the refill a death to preserve.
        level.listEnemy[0].TakeDamage(Vector2.Zero);
        for (int i = 0; i < 3; i++) game.ShootAndSettle(Miss);
        Assert.True(game.StepUntil(() => game.Manager.battleStatus == BattleStatus.Lose, 9f));

        // Called directly, so no ad takes part; the same level object must carry on with its death
        // count, while the bullets, the player's empty flag and the status are reset.
        game.Manager.ReloadBullet();
        Assert.Same(level, game.Manager.levelInfo);
        Assert.Equal(1, game.Manager.enemyDied);
        Assert.False(level.listEnemy[0].IsAlive);
        Assert.Equal(3, game.Manager.numBerBullet);
        Assert.False(level.player!.outOfBullet);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        Assert.True(game.Manager.isNewGame);
        Assert.Equal((3, 3), game.Screens.HudBullet.Count());

        // The one left standing is the last: its death wins the level.
        level.listEnemy[1].TakeDamage(Vector2.Zero);
        game.StepSeconds(5.1f);
        Assert.Equal(BattleStatus.Winned, game.Manager.battleStatus);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_level_below_one_plays_level_one(int stored)
    {
        // The empty action is not idle: a non-null beforeBuild makes the fixture log the guest in
        // before it builds the scene.
        using var game = new GameSceneFixture(level: 1, beforeBuild: () => { });
        LevelDI.setCurrentLevel(stored);
        // LoadLevel works from currentLevel, so the bad stored number is handed over by hand, as a
        // start from that store would do.
        game.Manager.currentLevel = LevelDI.GetCurrentLevel();
        game.Manager.LoadLevel();
        Assert.Equal(1, game.Manager.currentLevel);
        Assert.NotNull(game.Manager.levelInfo);
        Assert.NotNull(game.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
        Assert.True(game.Log.ContainsPart($"Stored level {stored} is below 1: playing level 1 instead"));
        // The corrected number is written back as well, so the store no longer holds the bad
        // level.
        Assert.Equal(1, LevelDI.GetCurrentLevel());
    }

    [Fact]
    public void A_gun_in_use_without_a_table_row_equips_the_starting_gun()
    {
        // The gun has to be in the store before the scene is built, because the first level equips
        // the player while it loads; the fixture logs in before running this action, so there is a
        // store to write to.
        using var game = new GameSceneFixture(level: 1, beforeBuild: () =>
        {
            GunDI.UnlockGun("gun 99");
            GunDI.UseGun("gun 99");
        });
        Assert.True(game.Log.ContainsPart("Gun in use 'gun 99' has no row in the gun table: equipping 'gun 1'"));
        Assert.IsType<BazookaNormal>(game.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
    }

    [Fact]
    public void A_press_on_a_popup_never_reaches_the_aim_input()
    {
        using var game = new GameSceneFixture(level: 2);
        game.Manager.levelInfo!.player!.TakeDamage(Vector2.Zero);
        // Half a second beyond the five-second wait, so the popup is open before the gesture
        // starts.
        game.StepSeconds(5.5f);
        Assert.True(game.Screens.LosePlayerDie.GameObject.ActiveSelf);
        // Taken as a baseline so that only an aim started by the gesture over the popup can fail
        // the test.
        int aims = game.Count(EventID.Battle.OnPlayerStartAim);
        game.Shoot(BothGunners);
        Assert.Equal(aims, game.Count(EventID.Battle.OnPlayerStartAim));
    }
}
