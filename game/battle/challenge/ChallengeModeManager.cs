using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Analytics;
using Game.Screens;
using Game.Screens.Challenge;
using Korvo.EventDispatcherSystem;
using UserActionHistory;
using Korvo.Language;

namespace Game.Battle;

/// <summary>
/// The ten challenge levels: single-shot puzzles picked from the challenge list. The rules are the normal
/// battle's with these differences: always one bullet and the starting gun, whatever gun is in use; a shot
/// counts the bullets it spawned; both waits last 7 s of game time; no banners, no coins. Its object is on
/// only while a challenge is played (or its result or list is shown over it); while off, its handlers
/// ignore the battle events (except the enemies' victory pose on the player's death).
/// <para>A completion (a win, or a skip paid by a video) is recorded when it is applied, before the win
/// popup grows the bar from the count before it; at the tenth the reward gun is granted at once too.</para>
/// </summary>
public sealed class ChallengeModeManager : Component
{
    public const float WinWait = 7f;
    public const float LoseWait = 7f;
    public const string ChallengeGun = "gun 1";
    public const int RowOffset = 1000;

    // Scene references.
    public MapBuilder? mapBuilder;
    public LoseChallengeUIManager? loseUiManager;
    public WinChallengeUIManager? winUiManager;
    public HUDBullet? hudBullet;
    public GameObject? TopUI;
    public NormalModeManager? normalMode;
    public Text? txtLevelInfo;
    public ChallengeLevelManager? challengeManager;
    public WinBazookaUI? winBazookaUi;

    // State.
    public LevelInfo? levelInfo;
    public int enemyDied;
    public BattleStatus battleStatus = BattleStatus.Playing;
    public int numBerBullet = 1;
    public int currLose = 1;
    public int currentLevel = 1001;
    public int currentBulletFired;
    public int currentBulletHit;
    public bool PlayerDead;
    public float time1Die, time2Die, time3Die;
    public bool isNewGame = true;
    public readonly Stopwatch stopWatch = new();
    public readonly BattleClock clock = new();

    private DecisionWaits? waits;
    private DecisionWaits Waits => waits ??= new DecisionWaits(this, () => battleStatus == BattleStatus.Playing, Win, Lose, () => levelInfo);
    /// <summary>Decision waits run their full length instead of ending once the level is at rest (tests of the rules' bounds).</summary>
    public bool FullWaits { get => Waits.FullWaits; set => Waits.FullWaits = value; }
    private bool rewardGranted;
    private BattleEventListeners? listeners;
    private readonly List<GameObject> teardown = new();

    public bool WinTimerRunning => waits?.WinRunning ?? false;
    public bool LoseTimerRunning => waits?.LoseRunning ?? false;
    public int EnemyCount => levelInfo?.listEnemy.Count ?? 0;

    protected override void Awake()
    {
        listeners = new BattleEventListeners(OnPlayerDie, OnEnemyDie, OnPlayerFire, OnPlayerAim, OnBulletHit, OnPlayerChangeGun);
        if (loseUiManager != null) { loseUiManager.tryAgain += TryAgain; loseUiManager.giveUp += onGiveUp; loseUiManager.skip += onSkipChallenge; }
        if (winUiManager != null) winUiManager.closeWinUI += ShowLevelList;
    }

    protected override void OnDestroy()
    {
        listeners?.Remove();
        DestroyLevel();
    }

    // ---- loading ----

    /// <summary>Builds challenge <see cref="currentLevel"/> (row + 1000) with one bullet and the starting gun; an unbuildable one returns to the list.</summary>
    public void LoadLevel()
    {
        time1Die = time2Die = time3Die = 0f;
        isNewGame = true;
        rewardGranted = false;
        DestroyLevel();
        PlayerDead = false;
        currentBulletFired = currentBulletHit = 0;
        TopUI?.SetActive(true);

        numBerBullet = 1;
        hudBullet?.GameObject.SetActive(true);
        hudBullet?.SetBulletRemaining(numBerBullet);
        hudBullet?.SetNumberBullet(numBerBullet);

        Log.Info("currentLevel " + N(currentLevel));
        txtLevelInfo?.Localize("hud_challenge_level", currentLevel);

        int row = currentLevel + RowOffset;
        levelInfo = mapBuilder != null ? mapBuilder.BuildLevel2(row) : MapBuilder.Build(row);
        if (levelInfo == null)
        {
            Log.Error($"Challenge level {N(currentLevel)} (level table row \"{N(row)}\") could not be built: back to the challenge list");
            battleStatus = BattleStatus.Lose;
            challengeManager?.Show();
            return;
        }
        LevelScene.Finish(levelInfo, ChallengeGun);
        levelInfo.player?.ReloadBullet();
        enemyDied = 0;
        battleStatus = BattleStatus.Playing;
        challengeManager?.Close();
        AnalyticsLogEventLibrary.PrepareLevelChallenge(currentLevel);
        stopWatch.Restart();
    }

    // ---- battle events ----

    private void OnPlayerAim()
    {
        if (!IsActiveAndEnabled) return;
        AnalyticsLogEventLibrary.StartLevelChallegene(currentLevel);
        stopWatch.Stop();
        AnalyticsSetUserProperty.SetNearestLevelChallenge(currentLevel);
        UserActionHistoryDI.PlusValueToday(UserActionLibrary.startChallengeLevel, 1);
        AnalyticsLogEventLibrary.SetTimePrepareToStartLevelChallenge(currentLevel, stopWatch.ElapsedMilliseconds / 1000f);
    }

    private void OnPlayerFire()
    {
        if (!IsActiveAndEnabled) return;
        Log.Info("Bullet fired! numBerBullet = " + N(numBerBullet));
        if (battleStatus != BattleStatus.Playing || numBerBullet <= 0) return;
        numBerBullet--;
        // A shot counts the bullets it spawned: the loss waits for every one of them to explode.
        currentBulletFired += Math.Max(1, levelInfo?.player?.weaponManager?.CurrentWeapon?.NumberBullet() ?? 1);
        hudBullet?.SetBulletRemaining(numBerBullet);
        if (numBerBullet == 0 && levelInfo?.player != null) levelInfo.player.outOfBullet = true;
        Log.Info("Bullet fired! numBerBullet 2 = " + N(numBerBullet));
    }

    private void OnBulletHit()
    {
        if (!IsActiveAndEnabled) return;
        currentBulletHit++;
        Log.Info("currentBulletHit = " + N(currentBulletHit) + "currentBulletFired" + N(currentBulletFired));
        if (numBerBullet > 0 || enemyDied >= EnemyCount) return;
        if (PlayerDead) { Log.Error("Wtf lose 2 lần"); return; }
        if (Waits.AnyRunning || currentBulletHit < currentBulletFired || battleStatus != BattleStatus.Playing) return;
        currLose = 2;
        isNewGame = false;
        Log.Info("Start Wait Lose");
        Waits.StartLose(LoseWait);
    }

    private void OnEnemyDie()
    {
        if (!IsActiveAndEnabled) return;
        enemyDied++;
        Log.Info("On Enemy Dead: " + N(enemyDied));
        float now = clock.Now;
        switch (enemyDied)
        {
            case 1: time1Die = now; Log.Info("Time Enemy Dead 1: " + Seconds(now)); break;
            case 2: time2Die = now; Log.Info("Time Enemy Dead 2: " + Seconds(now)); break;
            case 3: time3Die = now; Log.Info("Time Enemy Dead 3: " + Seconds(now)); break;
        }
        if (enemyDied < EnemyCount) return;
        levelInfo?.player?.Win();
        if (battleStatus != BattleStatus.Playing) return;
        if (Waits.WinRunning)
        {
            Log.Error("Wtf win 2 lần");
            Waits.StopWin();
        }
        isNewGame = false;
        Log.Info("Start Wait Win");
        Waits.StartWin(WinWait);
    }

    private void OnPlayerDie()
    {
        if (levelInfo != null)
            foreach (var enemy in levelInfo.listEnemy)
                if (enemy != null && !enemy.IsDestroyed) enemy.Win();
        if (!IsActiveAndEnabled) return;
        PlayerDead = true;
        if (Waits.LoseRunning) { Log.Error("Wtf lose 2 lần"); return; }
        Log.Info("On Player Dead");
        if (battleStatus != BattleStatus.Playing) return;
        isNewGame = false;
        Log.Info("Start Wait Lose");
        Waits.StartLose(LoseWait);
    }

    /// <summary>
    /// The shop changed the gun in use: a challenge keeps the starting gun, so it is equipped again, at once
    /// only while the player lives and no bullet flies (a swap would destroy it and leave the shot
    /// uncounted); otherwise the next load equips it anyway.
    /// </summary>
    private void OnPlayerChangeGun()
    {
        if (!IsActiveAndEnabled) return;
        var player = levelInfo?.player;
        if (player == null || !player.IsAlive || LevelTeardown.HasLiveBullet(levelInfo)) return;
        LevelScene.EquipGun(player, ChallengeGun);
    }

    // ---- deciding ----

    public void Win()
    {
        if (isNewGame || battleStatus != BattleStatus.Playing) return;
        if (PlayerDead) { Lose(); return; }
        AnalyticsLogEventLibrary.PlayerWinChallenge(currentLevel);
        Applied("Thắng");
    }

    public void Lose()
    {
        if (enemyDied >= EnemyCount && EnemyCount > 0 && !PlayerDead) { Win(); return; }
        if (isNewGame || battleStatus != BattleStatus.Playing) return;
        AnalyticsLogEventLibrary.PlayerLoseChallenge(currentLevel, PlayerDead ? "player die" : "out of bullet");
        loseUiManager?.Show();
        battleStatus = BattleStatus.Lose;
        Log.Info("Thua");
        hudBullet?.GameObject.SetActive(false);
        TopUI?.SetActive(false);
    }

    // ---- popup and list actions ----

    public void TryAgain()
    {
        AnalyticsLogEventLibrary.PlayerTryAgainLevelChallenge(currentLevel);
        DestroyLevel();
        LoadLevel();
        Log.Info("try again");
    }

    /// <summary>Restart from the pause popup, as "Try again" without counting a loss; refused (false) while the level is being decided.</summary>
    public bool Restart()
    {
        if (levelInfo == null || battleStatus != BattleStatus.Playing || Waits.AnyRunning)
        {
            Log.Info($"Restart of challenge {currentLevel} refused: the level is being decided");
            return false;
        }
        Log.Info($"Restart challenge {currentLevel}");
        DestroyLevel();
        LoadLevel();
        return true;
    }

    /// <summary>Back to the normal level the player left: this level goes first, then the normal battle rebuilds its own.</summary>
    public void onGiveUp()
    {
        DestroyLevel();
        GameObject.SetActive(false);
        normalMode?.OnCloseChallenge();
        AnalyticsLogEventLibrary.PlayerGiveUpLevelChallenge(currentLevel);
    }

    /// <summary>A skip paid by a finished video on the lose popup: counts as completed, like a win.</summary>
    public void onSkipChallenge()
    {
        AnalyticsLogEventLibrary.PlayerSkipLevelChallenge(currentLevel);
        Applied("Thắng");
    }

    /// <summary>The win popup's time is up: back to the list, or to the reward after the tenth.</summary>
    public void ShowLevelList()
    {
        if (rewardGranted) winBazookaUi?.Show();
        else challengeManager?.Show();
        rewardGranted = false;
    }

    /// <summary>Starts a level picked in the list (the normal battle has already stepped aside).</summary>
    public void OnOpenLevel(int level)
    {
        DestroyLevel();
        challengeManager?.Close();
        currentLevel = level;
        LoadLevel();
    }

    /// <summary>The list is closed or the reward confirmed: this level goes, then the normal battle takes over.</summary>
    public void onCloseChallenge()
    {
        DestroyLevel();
        GameObject.SetActive(false);
        normalMode?.OnCloseChallenge();
    }

    /// <summary>For a scene button: the next challenge level, never past the tenth.</summary>
    public void NextLevel()
    {
        if (currentLevel >= ChallengeCompletion.LevelCount)
        {
            Log.Info("next level: challenge " + N(currentLevel) + " is the last");
            return;
        }
        currentLevel++;
        DestroyLevel();
        LoadLevel();
        Log.Info("next level");
    }

    // ---- helpers ----

    /// <summary>A win or a paid skip: the popup grows the bar from the count before, then the completion is recorded.</summary>
    private void Applied(string line)
    {
        StopTimers();
        battleStatus = BattleStatus.Winned;
        Log.Info(line);
        TopUI?.SetActive(false);
        winUiManager?.Show();
        rewardGranted = ChallengeCompletion.Record(currentLevel);
    }

    private void DestroyLevel()
    {
        StopTimers();
        var level = levelInfo;
        levelInfo = null;
        LevelTeardown.Destroy(level, teardown);
    }

    private void StopTimers() => waits?.Stop();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Seconds(float t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
