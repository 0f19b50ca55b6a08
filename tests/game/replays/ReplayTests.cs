/*
 * Plays a battle with a scripted finger, saves it as a shot recording and feeds that recording to
 * a new engine to compare status, coins and body positions. The nested Battle owns one engine, its
 * data folder and its scene; Run advances it and Bodies takes the snapshot. Engine, input and
 * login state are static, so a battle is disposed before the next is built, and whatever is needed
 * from it is copied out first. The last test parses recording text without any engine.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;
using Game.Replays;
using Game.Screens;
using Game.Weapons;
using Korvo.AdsSystem;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace Game.Tests.Replays;

/// <summary>Battles recorded in the real game scene and played back in a fresh engine end the same way, body for body.</summary>
public class ReplayTests
{
    private const int Level = 1;
    private const float WinningDrag = 197f; // the shipped hint of level 1

    /// <summary>A game scene in its own engine, fed either a finger's shot or a recording; stepped until this many fixed steps.</summary>
    private sealed class Battle : IDisposable
    {
        private readonly TempDataFolder data = new("replay-tests");

        /// <summary>
        /// With no recording the battle waits for the shot that Run feeds in; with one, the
        /// recording drives the pointer. Slow motion can be switched off to compare the two.
        /// </summary>
        public Battle(ShotRecording? replay = null, bool slowMotion = true)
        {
            // This input state is static, so it is cleared before the scene is built and again on
            // Dispose, or one battle's state would carry over into the next.
            InputHandleGlobal.Reset();
            Host = TestHost.NewHost(dataDirectory: data.Path, seed: 1);
            // Video requests are answered as failed, so no ad reward can add to the coins.
            PopupAds.Install(new StandInPopupAds(ShowAdsResult.Failed));
            var built = GameScene.Build(new GameScene.Options { Level = Level, Replay = replay, SlowMotion = slowMotion });
            Manager = built.Manager;
            // One frame passes before the clock is looked up, so frame 0 of Run is not the scene's
            // first frame.
            Host.Step();
            Clock = ReplayClock.Find()!;
        }

        public HeadlessHost Host { get; }
        public NormalModeManager Manager { get; }
        public ReplayClock Clock { get; }
        /// <summary>
        /// Once set it stays set: it tells whether any frame stepped by Run ended with time slowed,
        /// not whether time is slow now.
        /// </summary>
        public bool SawSlowMotion { get; private set; }

        /// <summary>Runs frames until the physics has made this many fixed steps, shooting once at frame <paramref name="shootAt"/> when asked.</summary>
        public void Run(int fixedSteps, float? drag = null, int shootAt = 60)
        {
            // The length is counted in physics steps because slow motion and fast forward change
            // how many steps a frame makes, and bodies can only be compared at equal step counts.
            // The count is the world's total: Run(700) after 10 steps makes 690 more. The frame
            // cap ends the loop if physics stops advancing.
            var input = Host.Runtime.Input;
            for (int frame = 0; PhysicsWorld2D.Current.StepCount < fixedSteps && frame < 20_000; frame++)
            {
                input.BeginFrame();
                // The gesture gets its own frame number from 0: with shootAt 60, frame 60 feeds 0
                // and frame 62 feeds 2. Without a drag nothing is fed and a recording is left in
                // charge.
                if (drag is float d && frame >= shootAt && frame < shootAt + AimGesture.Frames) AimGesture.Feed(input, frame - shootAt, d);
                Host.Step();
                if (Time.TimeScale < 0.99f) SawSlowMotion = true;
            }
        }

        /// <summary>Every body of the scene by its path of names, where it is.</summary>
        public List<(string Name, Vector2 At)> Bodies() =>
            PhysicsWorld2D.Current.Bodies.Select(b => (Path(b.Transform), b.Position)).OrderBy(x => x.Item1, StringComparer.Ordinal).ToList();

        /// <summary>
        /// Builds the path from the root down, as in "Root/Child/Leaf". Names serve as the key
        /// because the objects of two engines are different instances.
        /// </summary>
        private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

        public void Dispose()
        {
            // Logs out while the data folder still exists, since the guest's store lies in it.
            if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
            InputHandleGlobal.Reset();
            data.Dispose();
        }
    }

    [Fact]
    public void A_recorded_battle_played_back_ends_the_same_with_every_body_where_it_was()
    {
        const int steps = 700; // 14 s of game time: the shot, the win wait and the popup
        List<(string, Vector2)> played;
        ShotRecording recording;
        // The block closes the first engine before the replay starts; only the body list and the
        // loaded recording outlive it.
        using (var b = new Battle())
        {
            b.Run(steps, WinningDrag);
            Assert.Equal(BattleStatus.Winned, b.Manager.battleStatus);
            Assert.True(b.SawSlowMotion, "the last kill was not slowed");
            Assert.NotNull(b.Clock.LastSaved);
            played = b.Bodies();
            // VersionOf supplies the level's present version, which loading compares with the one
            // in the recording.
            recording = ShotRecording.Load(b.Clock.LastSaved!, ShotRecording.VersionOf);
        }
        Assert.Equal(Level, recording.Level);
        Assert.Contains(recording.Events, e => e.Kind == InputScript.Kind.Up);

        using var replayed = new Battle(recording);
        replayed.Run(steps);
        Assert.Equal(BattleStatus.Winned, replayed.Manager.battleStatus);
        // Compares names and positions in order with no tolerance, so the slightest drift in the
        // simulation fails.
        Assert.Equal(played, replayed.Bodies());
    }

    [Fact]
    public void Watching_a_won_battle_again_shows_the_win_but_pays_nothing()
    {
        const int steps = 700; // the shot, the win wait and the popup's payment
        ShotRecording recording;
        float paidWhenPlayed;
        using (var b = new Battle())
        {
            b.Run(steps, WinningDrag);
            // Read before the block ends, because Dispose logs the guest out and removes the
            // folder that holds the coins.
            paidWhenPlayed = DataSystem.Money.MoneyDI.Coin;
            recording = ShotRecording.Load(b.Clock.LastSaved!, ShotRecording.VersionOf);
        }
        Assert.True(paidWhenPlayed > 0, "the battle itself paid nothing");

        using var replayed = new Battle(recording); // a fresh player store: every coin it holds came from the replay
        replayed.Run(steps);
        Assert.Equal(BattleStatus.Winned, replayed.Manager.battleStatus);
        Assert.Equal(0f, DataSystem.Money.MoneyDI.Coin);
    }

    [Fact]
    public void A_replay_shows_its_badge_and_skip_instead_of_the_players_buttons_and_skipping_ends_as_watching_does()
    {
        const int steps = 700;
        ShotRecording recording;
        List<(string, Vector2)> watched;
        using (var b = new Battle())
        {
            b.Run(steps, WinningDrag);
            recording = ShotRecording.Load(b.Clock.LastSaved!, ShotRecording.VersionOf);
        }
        // Watches the recording to its end without skipping, which gives the positions the skipped
        // replay must match.
        using (var w = new Battle(recording))
        {
            w.Run(steps);
            watched = w.Bodies();
        }

        using var replayed = new Battle(recording);
        var hud = GameObject.Find("Replay HUD")!.GetComponent<ReplayHud>()!;
        // These frames don't lengthen the later run, as Run counts the physics steps already made.
        replayed.Host.Step(2);
        Assert.True(hud.badge!.ActiveInHierarchy);
        Assert.True(hud.buttonSkip!.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, hud.stick!.Alpha);
        var screens = hud.screens!;
        Assert.False(screens.HUDButton.ActiveSelf || screens.HUDSetting.ActiveSelf);
        Assert.False(GameObject.Find(Game.Hints.HintOffer.ObjectName)!.GetComponent<Game.Hints.HintOffer>()!.Offered);

        // The recording drives the pointer; the device's own press on Skip still reaches it.
        var input = replayed.Host.Runtime.Input;
        var rect = hud.buttonSkip.GetComponent<RectTransform>()!;
        // A frame of input is opened by hand here, as Run does, so the press is set before the
        // step that reads it. The button's centre is converted from canvas to screen units first.
        input.BeginFrame();
        input.DevicePress = rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center);
        replayed.Host.Step();
        Assert.True(replayed.Host.Runtime.Application.FastForward);
        replayed.Run(steps);
        Assert.Equal(BattleStatus.Winned, replayed.Manager.battleStatus);
        // Fast forward was on right after the press and must have switched itself off by the end
        // of the battle.
        Assert.False(replayed.Host.Runtime.Application.FastForward);
        Assert.False(hud.buttonSkip.GameObject.ActiveSelf);
        // Slow motion was allowed when this battle was built, yet the skipped replay must show
        // none and still reach the same positions.
        Assert.False(replayed.SawSlowMotion);
        Assert.Equal(watched, replayed.Bodies());
        // The win of a replay shows its figures as paid before: no "+", no x2.
        var win = screens.Win;
        Assert.EndsWith("already paid", win.txtTotalMoney!.Value);
        Assert.DoesNotContain("+", win.txtTotalMoney.Value + win.txtMoneyWin!.Value);
        Assert.False(win.buttonX2!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Slow_motion_on_the_last_kill_changes_neither_the_outcome_nor_any_body()
    {
        // Both battles stop at the same physics step, so the slowed one simply takes more frames
        // to get there.
        const int steps = 600;
        List<(string, Vector2)> slowed;
        using (var b = new Battle(slowMotion: true))
        {
            b.Run(steps, WinningDrag);
            Assert.True(b.SawSlowMotion);
            Assert.Equal(BattleStatus.Winned, b.Manager.battleStatus);
            slowed = b.Bodies();
        }
        using var plain = new Battle(slowMotion: false);
        plain.Run(steps, WinningDrag);
        Assert.False(plain.SawSlowMotion);
        Assert.Equal(BattleStatus.Winned, plain.Manager.battleStatus);
        Assert.Equal(slowed, plain.Bodies());
    }

    /// <summary>
    /// The first case is well formed. The others each break one thing: an old level version, an
    /// unknown format, a missing level, too many frames, an unknown event kind, and an event at
    /// frame 500 of a 100-frame recording.
    /// </summary>
    [Theory]
    [InlineData("# shot recording 1\n# level 1\n# seed 5\n# levelVersion abc\n# frames 100\n10 down 1 2\n", null)]
    [InlineData("# shot recording 1\n# level 1\n# seed 5\n# levelVersion old\n# frames 100\n", "field 'levelVersion'")]
    [InlineData("# shot recording 2\n# level 1\n# seed 5\n# levelVersion abc\n# frames 100\n", "field 'format'")]
    [InlineData("# shot recording 1\n# seed 5\n# levelVersion abc\n# frames 100\n", "field 'level'")]
    [InlineData("# shot recording 1\n# level 1\n# seed 5\n# levelVersion abc\n# frames 99999\n", "field 'frames'")]
    [InlineData("# shot recording 1\n# level 1\n# seed 5\n# levelVersion abc\n# frames 100\n10 poke 1 2\n", "field 'events'")]
    [InlineData("# shot recording 1\n# level 1\n# seed 5\n# levelVersion abc\n# frames 100\n500 down 1 2\n", "past the recording")]
    public void A_malformed_foreign_or_overlong_recording_is_refused_naming_what_is_wrong(string text, string? fault)
    {
        var lines = text.Split('\n');
        // Answers "abc" for whichever level is asked, so a recording marked "old" doesn't match.
        string? Version(int level) => "abc";
        if (fault == null)
        {
            var r = ShotRecording.Parse(lines, "replays/x.txt", Version);
            Assert.Equal((1, 5, 1), (r.Level, r.Seed, r.Events.Count));
            // Writing the parsed recording, reading it back and writing it again must give the
            // same text, so nothing Format writes is lost in Parse.
            Assert.Equal(r.Format(), ShotRecording.Parse(r.Format().Split('\n'), "again", Version).Format());
            return;
        }
        var e = Assert.Throws<ContentException>(() => ShotRecording.Parse(lines, "replays/x.txt", Version));
        // One and the same error line must name the recording and the fault; further errors beside
        // it are allowed.
        Assert.Contains(e.Errors, line => line.StartsWith("Recording 'replays/x.txt' ", StringComparison.Ordinal) && line.Contains(fault, StringComparison.Ordinal));
    }
}
