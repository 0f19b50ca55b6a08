using Code.DataSystem.Level;
using Engine;
using Game.Screens;
using Korvo.AdsSystem;
using Korvo.SaveUltraSystem;

namespace Game.Battle;

/// <summary>
/// The game's scene: the normal battle with its HUD and popups. Building it, in order:
/// <list type="number">
/// <item>log the guest into the player store unless someone is logged in (the stores flush themselves on pause and quit);</item>
/// <item>apply the options: a start level is stored as the current level, a scratch player is set up, the ads stand-in is installed with its answer unless a facade is in; the records' toasts go to the toast host;</item>
/// <item>the camera, physics layers and the aim input (the bottom canvas);</item>
/// <item>the screens (HUD, popups) above it;</item>
/// <item>the level builder and <see cref="NormalModeManager"/>, given every screen before it wakes; it loads the level at its first frame;</item>
/// <item>the challenges and the shop, then the pause (its popup above all the others).</item>
/// </list>
/// </summary>
public static class GameScene
{
    public const string SceneName = "GameScene";
    public const string GuestId = "guest";

    public sealed record Built(NormalModeManager Manager, BattleScreens Screens, ChallengeScene.Attached Challenge, GamePause Pause);

    public sealed class Options
    {
        /// <summary>Open at this level (it becomes the stored level).</summary>
        public int? Level { get; init; }
        /// <summary>A scratch player to prepare first (its level wins over <see cref="Level"/>).</summary>
        public GameSetup? Setup { get; init; }
        /// <summary>How every stand-in ad network answers (--ads-result); absent: as the data folder's services.json says.</summary>
        public ShowAdsResult? AdsAnswer { get; init; }
        /// <summary>Play this recording back instead of recording the battles.</summary>
        public Game.Replays.ShotRecording? Replay { get; init; }
        /// <summary>Slow the last kill of a level for the eye (a window someone watches, a replay); off where frames are counted.</summary>
        public bool SlowMotion { get; init; }
    }

    public static Built Build(Options? options = null)
    {
        options ??= new Options();
        int? storedLevel = null;
        if (!LoginGuest()) Log.Error("GameScene: the guest could not be logged into the player store; progress will not be kept");
        if (SaveUltra.IsLoggedIn())
        {
            if (options.Replay != null) { storedLevel = LevelDI.GetCurrentLevel(); LevelDI.setCurrentLevel(options.Replay.Level); }
            else if (options.Level.HasValue) LevelDI.setCurrentLevel(options.Level.Value);
            options.Setup?.Apply();
        }
        // Opened without the boot (scripted runs) but with a backend (--server): analytics and sync start as the
        // boot starts them, so such a run reports and syncs like a played one. Without a backend nothing changes.
        if (Korvo.Sync.SyncDriver.ConfiguredServer != null)
        {
            Game.Analytics.AnalyticsInstaller.Install();
            if (SaveUltra.IsLoggedIn()) Korvo.Sync.SyncDriver.StartAfterLogin();
        }
        if (options.AdsAnswer is ShowAdsResult answer) Korvo.AdsSystem.StandIns.AdsStandInSettings.Current = Korvo.AdsSystem.StandIns.AdsStandInSettings.Answering(answer);
        PopupAds.InstallIfMissing(Game.Ads.GameAds.StartPopupAds);
        GameToast.InstallForRecords();

        LevelScene.Prepare();
        var screens = BattleScreens.Create();
        var builder = new GameObject("Map Builder").AddComponent<MapBuilder>();
        var manager = new GameObject("Normal Mode Manager").AddComponent(new NormalModeManager
        {
            mapBuilder = builder,
            startLevel = options.Setup?.Level ?? options.Level,
            loseUiManager = screens.LosePlayerDie,
            loseUiManager2 = screens.LoseOutOfBullet,
            winUiManager = screens.Win,
            hudBullet = screens.HudBullet,
            uiEffectKill = screens.EffectKill,
            winBazookaUi = screens.WinBazooka,
            TopUI = screens.TopUI,
            HUDButton = screens.HUDButton,
            HUDSetting = screens.HUDSetting,
            txtLevelInfo = screens.TxtLevelInfo,
            txtMoney = screens.TxtMoney,
        });
        // Every battle is recorded (or one played back); the last kill of a level is slowed for a moment.
        var replays = Game.Replays.ReplayClock.Attach(manager, options.Replay, storedLevel);
        Game.Replays.ReplayButton.Attach(screens.Win, replays);
        screens.Win.watchingReplay = options.Replay != null;
        var hints = Game.Hints.HintOffer.Attach(manager, screens);
        var slowMotion = Game.Replays.FinalKillSlowMotion.Attach(manager);
        slowMotion.enabled = options.SlowMotion;
        replays.slowMotion = slowMotion;
        if (options.Replay != null)
        {
            // Watching, not playing: a badge and Skip instead of the player's buttons, hints and the aim stick.
            Game.Replays.ReplayHud.Attach(screens, replays);
            hints.enabled = false;
        }
        var challenge = ChallengeScene.Attach(manager, screens, builder);
        hints.challenge = challenge.Mode;
        if (options.Replay == null)
            Game.Hints.FirstShotGuide.Attach(manager, screens, hints.book ?? Game.Hints.HintBook.Load()).challenge = challenge.Mode;
        // The pause popup sits above every other popup of the scene; Restart reloads whichever battle is played.
        var pause = GamePause.Attach(screens, replaying: options.Replay != null);
        pause.RestartLevel = () => challenge.Mode.IsActiveAndEnabled ? challenge.Mode.Restart() : manager.Restart();
        return new Built(manager, screens, challenge, pause);
    }

    /// <summary>Logs the fixed guest in with the password holder's password, as the boot does; true when someone is logged in.</summary>
    public static bool LoginGuest()
    {
        if (SaveUltra.IsLoggedIn()) return true;
        return SaveUltra.Login(GuestId, SaveUltra.PassHolder.GetPassword("UserData: " + GuestId), true);
    }
}
