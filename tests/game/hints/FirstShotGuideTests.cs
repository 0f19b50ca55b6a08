/*
 * Checks when the guide's finger shows by playing real levels: it steps frames, fires through the
 * fixture and reads the guide's state and the saved done keys. Normal play and challenges keep
 * separate keys, so finishing one does not silence the other.
 */
using Engine;
using Game.Battle;
using Game.Hints;
using Game.Tests.Battle;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Hints;

/// <summary>The ghost finger of level 1 and the first challenge, in the real game scene.</summary>
public class FirstShotGuideTests
{
    /// <summary>
    /// The challenge test needs this shot not to win, because it then waits for the battle to be
    /// lost.
    /// </summary>
    private const float Miss = 270f;

    private static FirstShotGuide Guide() => GameObject.Find(FirstShotGuide.ObjectName)!.GetComponent<FirstShotGuide>()!;

    [Fact]
    public void Level_one_shows_the_finger_dragging_until_the_first_press_and_never_again_once_fired()
    {
        using var game = new GameSceneFixture(level: 1);
        var guide = Guide();
        game.Step(50);
        Assert.True(guide.Showing);
        // Two readings ten frames apart must differ, which tells a moving finger from one merely
        // visible.
        float seen = guide.DragProgress;
        game.Step(10);
        Assert.NotEqual(seen, guide.DragProgress);

        game.ShootAndSettle(Miss);
        Assert.False(guide.Showing);
        // The saved key, not the guide's momentary state, is what must keep the finger away after
        // the restart.
        Assert.Equal(1, game.Host.Runtime.Prefs.GetInt(FirstShotGuide.NormalDoneKey));
        Assert.True(game.Manager.Restart());
        game.Step(30);
        Assert.False(guide.Showing);
    }

    [Fact]
    public void Another_level_shows_no_finger_and_the_first_challenge_does_once()
    {
        using var game = new GameSceneFixture(level: 2);
        var guide = Guide();
        game.Step(30);
        Assert.False(guide.Showing);

        game.Manager.OnButtonChallenge();
        game.Step(30);
        game.Manager.OnOpenLevel(2);
        game.Step(30);
        Assert.True(guide.Showing);
        game.ShootAndSettle(Miss);
        Assert.False(guide.Showing);
        Assert.Equal(1, game.Host.Runtime.Prefs.GetInt(FirstShotGuide.ChallengeDoneKey));
        var mode = game.Manager.chalengeMode!;
        // The retry starts from a lost battle; checking for Playing afterwards shows that a new
        // round really began without the finger.
        Assert.True(game.StepUntil(() => mode.battleStatus == BattleStatus.Lose, 9f));
        mode.TryAgain();
        game.Step(30);
        Assert.Equal(BattleStatus.Playing, mode.battleStatus);
        Assert.False(guide.Showing);
    }

    [Fact]
    public void A_level_missing_from_the_hint_file_gets_no_finger_and_one_log_line()
    {
        using var game = new GameSceneFixture(level: 1);
        var guide = Guide();
        // The book parses without errors but holds no levels, so the missing entry is what is
        // tested, not a broken file. It is swapped in before the restart, which makes the guide
        // look level 1 up again; one line after 60 frames means it does not log every frame.
        guide.book = HintBook.Parse("""{ "version": 1, "levels": [] }""", "hints/empty");
        Assert.Empty(guide.book.Errors);
        Assert.True(game.Manager.Restart());
        game.Step(60);
        Assert.False(guide.Showing);
        Assert.Equal(1, game.Log.Count("Guide: the hint file has no entry for level 1; no finger"));
    }
}
