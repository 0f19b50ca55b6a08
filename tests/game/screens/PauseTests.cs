/*
 * Drives the pause popup inside a running battle, through key presses, taps, raw pointer input and
 * focus loss. A test builds its own GameSceneFixture, acts, steps frames by hand and then reads
 * the battle manager, the pause object, the event counts and the log. Frames must be stepped
 * between actions, because the popup ignores Escape while it is still moving. Together the tests
 * pin down that paused time is lost to nobody: clocks, win waits and aims resume or end without
 * side effects.
 */
using System.Numerics;
using Code.DataSystem.Level;
using Engine;
using Game.Audio;
using Game.Battle;
using Game.Screens;
using Game.Tests.Battle;
using GameConstants;
using Korvo.EventDispatcherSystem;
using Korvo.Language;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The pause popup in the real game scene: keys, the gear, time standing still, settings stored, restart.</summary>
public class PauseTests
{
    /// <summary>
    /// Passed to ShootAndSettle for a shot that costs a bullet but starts no win wait, so a restart
    /// straight after it is still accepted.
    /// </summary>
    private const float Miss = 270f;

    [Theory]
    [InlineData("key")]
    [InlineData("gear")]
    [InlineData("focus")]
    public void Each_way_of_pausing_stops_game_time_until_resume_and_the_battle_goes_on_from_the_same_instant(string how)
    {
        using var game = new GameSceneFixture(level: 1);
        game.Step(30);
        switch (how)
        {
            case "key": game.Press(Key.Escape); break;
            case "gear": game.Tap(game.Pause.gear!); break;
            // The focus notice is followed by a frame before the pause is checked.
            case "focus": game.Host.Runtime.NotifyFocus(false); game.Step(); break;
        }
        Assert.True(game.Pause.IsPaused);
        Assert.True(Time.Paused);
        float frozen = game.Now;
        // Game time must stay exactly equal over these 120 frames, yet the popup has to finish
        // opening in them, so its animation cannot depend on the paused clock.
        game.Step(120);
        Assert.Equal(frozen, game.Now);
        Assert.True(game.Pause.popup!.viewAnim!.IsOpened);

        game.Press(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        Assert.Equal(frozen, game.Now, 3);
        // Sixty frames are about one second of game time. A clock that caught up the 120 paused
        // frames would land near three seconds and fail the range.
        game.Step(60);
        Assert.InRange(game.Now - frozen, 0.9f, 1.1f);
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Pause: opened by", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_keeps_a_decision_waits_remaining_time_exactly()
    {
        using var game = new GameSceneFixture(level: 2);
        // Damaging every enemy starts the win wait, and two seconds of it are used up before the
        // pause.
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        game.StepSeconds(2f);
        game.Press(Key.P);
        game.StepSeconds(20f);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        game.Press(Key.P);
        // Stops 0.15 s short of the end of the wait, and the next 0.25 s step crosses it by 0.1 s.
        // A wait started afresh on resume would still have 1.9 s to go at the last assert.
        game.StepSeconds(NormalModeManager.WinWait - 2f - 0.15f);
        Assert.Equal(BattleStatus.Playing, game.Manager.battleStatus);
        game.StepSeconds(0.25f);
        Assert.Equal(BattleStatus.Winned, game.Manager.battleStatus);
    }

    [Fact]
    public void An_aim_held_when_the_game_pauses_fires_nothing_and_presses_while_paused_never_reach_the_aim()
    {
        using var game = new GameSceneFixture(level: 1);
        var input = game.Host.Runtime.Input;
        // Input is fed by hand: BeginFrame opens a new input frame, the pointer event goes in, and
        // Step lets the game see it. The press and the drag take separate frames.
        input.BeginFrame(); input.PointerDown(new Vector2(640, 400)); game.Step();
        input.BeginFrame(); input.PointerMove(new Vector2(560, 420)); game.Step();
        Assert.Equal(1, game.Count(EventID.Battle.OnPlayerStartAim));
        game.Press(Key.Escape);
        // The finger lifts while the game is paused, so this release must not count as letting go
        // of the aim.
        input.BeginFrame(); input.PointerUp(new Vector2(560, 420)); game.Step();
        // A press on the backdrop, away from the popup's panel.
        input.BeginFrame(); input.PointerDown(new Vector2(80, 400)); game.Step();
        input.BeginFrame(); input.PointerUp(new Vector2(80, 400)); game.Step();
        game.Press(Key.Escape);
        // A second of play after resuming gives a delayed shot time to appear before the counts
        // are read.
        game.Step(60);
        Assert.Equal(0, game.Count(EventID.Battle.OnPlayerFire));
        Assert.Equal(1, game.Count(EventID.Battle.OnPlayerStartAim));
        Assert.Equal(3, game.Manager.numBerBullet);
    }

    [Fact]
    public void Sound_music_volumes_and_language_are_applied_at_once_and_stored()
    {
        using var game = new GameSceneFixture(level: 1);
        game.Tap(game.Pause.gear!);
        game.Step(30);
        var popup = game.Pause.popup!;
        game.Tap(popup.buttonSound!);
        game.Tap(popup.buttonMusic!);
        // Comes after the tap on the music button, so the last call decides: music ends on, at
        // volume 0.25, while sound stays off from its single tap.
        popup.SetMusic(true, 0.25f);
        var cues = game.Host.Runtime.Service<AudioCues>();
        // The fallback is 1, so the 0 for sound can come only from a stored value.
        Assert.Equal((0, 1), (GamePlayerPrefs.GetInt(SoundPreferences.SoundKey, 1), GamePlayerPrefs.GetInt(SoundPreferences.MusicKey, 1)));
        Assert.Equal(0.25f, game.Host.Runtime.Prefs.GetFloat(SoundPreferences.MusicVolumeKey), 3);
        Assert.False(cues.SoundOn);
        Assert.True(cues.MusicOn);
        Assert.Equal("Off", popup.buttonSound!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);

        game.Tap(popup.buttonLanguages[1]);
        Assert.Equal("vi", LanguageManager.CurrentLanguage);
        Assert.Equal("vi", GamePlayerPrefs.GetLocalize());
        // The stored language changes at once, but the title is read after two more frames.
        game.Step(2);
        Assert.Equal("Tạm dừng", popup.Transform.FindDeep("Title")!.GameObject.GetComponent<Text>()!.Value);
        game.Tap(popup.buttonLanguages[0]);
        Assert.Equal("en", LanguageManager.CurrentLanguage);
    }

    [Fact]
    public void Restart_reloads_the_level_paying_and_counting_nothing_but_is_refused_while_a_wait_runs()
    {
        using var game = new GameSceneFixture(level: 1);
        game.ShootAndSettle(Miss);
        Assert.Equal(2, game.Manager.numBerBullet);
        // Kept to compare by reference: an accepted restart must put a new level object in place,
        // while a refused one must leave the same object.
        var before = game.Manager.levelInfo;
        game.Press(Key.Escape);
        game.Step(30);
        game.Tap(game.Pause.popup!.buttonRestart!);
        Assert.False(game.Pause.IsPaused);
        Assert.NotSame(before, game.Manager.levelInfo);
        // The shot had left two bullets; the reload brings back three, and the current level
        // remains 1.
        Assert.Equal(3, game.Manager.numBerBullet);
        Assert.Equal(1, LevelDI.GetCurrentLevel());
        Assert.False(game.Log.Contains("try again"));
        Assert.False(game.Log.Contains("Thua"));

        game.Step(30);
        // With all enemies damaged the win timer runs, which is the state in which a restart has
        // to be refused.
        foreach (var enemy in game.Manager.levelInfo!.listEnemy) enemy.TakeDamage(Vector2.Zero);
        Assert.True(game.Manager.WinTimerRunning);
        game.Press(Key.Escape);
        game.Step(30);
        var level = game.Manager.levelInfo;
        game.Tap(game.Pause.popup!.buttonRestart!);
        // A refusal leaves the popup in charge: the game stays paused on the same level object and
        // the reason goes to the log.
        Assert.True(game.Pause.IsPaused);
        Assert.Same(level, game.Manager.levelInfo);
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Restart of level 1 refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_while_the_popup_moves_or_something_covers_it_changes_nothing()
    {
        using var game = new GameSceneFixture(level: 1);
        game.Press(Key.Escape);
        // Still opening: a second Escape does not close it half way, nor open a second one.
        game.Press(Key.Escape);
        Assert.True(game.Pause.IsPaused);
        game.Step(30);
        // After 30 frames the popup is fully open, so this Escape closes it. The pause ends at
        // once, but the popup is still moving out, and the next Escape must not open it again.
        game.Press(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        game.Press(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        game.Step(30);

        // A stretched view on a canvas at the full-screen ad order covers the scene. Neither
        // Escape nor a loss of focus may pause beneath it, and time keeps running.
        var cover = Canvas.Create("Ad Cover", Korvo.UI.UiCanvasOrder.FullScreenAd);
        new GameObject("Ad View", cover.Transform).AddComponent<RectTransform>().Stretch();
        game.Press(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        game.Host.Runtime.NotifyFocus(false);
        game.Step();
        Assert.False(game.Pause.IsPaused);
        Assert.False(Time.Paused);
    }

    [Fact]
    public void A_game_scene_without_the_boot_says_once_that_analytics_is_off_and_logs_no_error_at_aims_and_shots()
    {
        using var game = new GameSceneFixture(level: 1);
        // Two shots are fired so that a notice written per event would be counted more than once.
        game.ShootAndSettle(Miss);
        game.ShootAndSettle(Miss);
        Assert.Equal(2, game.Count(EventID.Battle.OnPlayerFire));
        Assert.Equal(1, game.Log.Count("Analytics is not started (the scene opened without the boot): game events are not sent"));
        Assert.DoesNotContain(game.Log.At(LogLevel.Error), e => e.Text.Contains("Analytics", StringComparison.Ordinal));
    }
}
