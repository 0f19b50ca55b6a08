using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Code.DataSystem.Level;
using DataSystem.Gun;
using DataSystem.Money;
using DefaultNamespace;
using Engine;
using Game.Analytics;
using Game.Records;
using Game.Screens;
using GameDataTable;
using Korvo.EventDispatcherSystem;
using UserActionHistory;
using Korvo.Language;

namespace Game.Battle;

/// <summary>
/// The normal game: the numbered levels one after another. Builds the current level, equips the gun in
/// use, counts shots, bullet explosions and enemy deaths from the event bus, decides the level after a
/// wait on game time, shows the kill banners, hands the outcome to the win and lose popups and moves on.
/// Main thread only: everything runs in event handlers, button callbacks and timed routines.
/// <para>A level is decided in three steps: a decisive event (the player's death, the last enemy's death,
/// the last bullet exploding with enemies standing) starts a wait; the wait ends and calls
/// <see cref="Win"/> or <see cref="Lose"/>; each of those re-checks the level as it stands then (a
/// player who died during a win wait loses; enemies who all died during a lose wait give a win) and
/// applies only while the level is still <see cref="BattleStatus.Playing"/> and a decisive event has
/// happened since the load (<see cref="isNewGame"/> cleared).</para>
/// <para>One level exists at a time. Tearing one down removes it at once, not at the end of the frame, and
/// stops both waits, so nothing of it (a late blast, a pending wait) counts in the level that follows.</para>
/// </summary>
public sealed partial class NormalModeManager : Component
{
    public const float WinWait = 5f;
    public const float PlayerDieWait = 5f;
    public const float OutOfBulletWait = 7f;
    /// <summary>Seconds between two deaths that make a double kill.</summary>
    public const float DoubleKillWindow = 2f;
    public const int AnnihilationBonus = 150;
    public const int DoubleKillBonus = 35;
    public const string FallbackGun = "gun 1";
    public const string ChallengeRewardGun = GameDataTable.GunTable.ChallengeReward;

    // Scene references.
    public MapBuilder? mapBuilder;
    public LoseUIManager? loseUiManager;
    public LoseUIManager? loseUiManager2;
    public WinUIManager? winUiManager;
    public HUDBullet? hudBullet;
    public UIEffectKill? uiEffectKill;
    public WinBazookaUI? winBazookaUi;
    public GameObject? btnchalengeMode;
    public GameObject? TopUI, HUDSetting, HUDButton;
    public Text? txtLevelInfo;
    public Text? txtMoney;

    /// <summary>Opens at this level instead of the stored one (the --level flag); it is stored at the load.</summary>
    public int? startLevel;

    // State.
    public LevelInfo? levelInfo;
    public int currentLevel = 1;
    public int numBerBullet = 3;
    public int currentBulletFired;
    public int currentBulletHit;
    public int enemyDied;
    public BattleStatus battleStatus = BattleStatus.Playing;
    public bool PlayerDead;
    /// <summary>Kind of the pending loss: 1 the player died, 2 out of bullets.</summary>
    public int currLose = 1;
    public float time1Die, time2Die, time3Die;
    public bool isDoubleKill;
    public bool isKillAll1Bullet;
    public bool isNewGame = true;
    public float TimeWaitLose = OutOfBulletWait;
    public readonly LevelOrder levelOrder = new();
    public readonly BattleClock clock = new();
    /// <summary>Real time from a level load to the first aim; restarted at each load.</summary>
    public readonly Stopwatch stopWatch = new();

    private DecisionWaits? waits;
    private DecisionWaits Waits => waits ??= new DecisionWaits(this, () => battleStatus == BattleStatus.Playing, Win, Lose, () => levelInfo);
    /// <summary>Decision waits run their full length instead of ending once the level is at rest (tests of the rules' bounds).</summary>
    public bool FullWaits { get => Waits.FullWaits; set => Waits.FullWaits = value; }
    // Game time of the load and of the last counted explosion, for the log lines that tell how a level went.
    private float loadedAt, lastHitAt;
    private BattleEventListeners? listeners;
    private Action<object?>? onMoneyTransaction;
    private readonly List<GameObject> teardown = new();

    /// <summary>Raised after each level load with the level number (screens and tools that follow the battle).</summary>
    public event Action<int>? LevelLoaded;

    /// <summary>The toast (a key of the UI texts) when the stored level cannot be built and level 1 stands in for it.</summary>
    public const string LevelNotLoadedToast = "toast_level_not_loaded";

    /// <summary>The stored level that could not be built while level 1 is played in its place; null otherwise.</summary>
    private int? standInFor;

    public bool WinTimerRunning => waits?.WinRunning ?? false;
    public bool LoseTimerRunning => waits?.LoseRunning ?? false;
    public int EnemyCount => levelInfo?.listEnemy.Count ?? 0;
    /// <summary>The layout the current level plays.</summary>
    public int CurrentLayout => levelOrder.LayoutFor(currentLevel);

    // ---- creation and first frame ----

    protected override void Awake()
    {
        listeners = new BattleEventListeners(OnPlayerDie, OnEnemyDie, OnPlayerFire, OnPlayerAim, OnBulletHit, OnPlayerChangeGun);
        onMoneyTransaction = MoneyDI.RegisterOnTransaction(OnMoneyTransaction);

        if (loseUiManager != null) { loseUiManager.tryAgain += TryAgain; loseUiManager.Skip += Skip; }
        if (loseUiManager2 != null) { loseUiManager2.tryAgain += TryAgain; loseUiManager2.Skip += Skip; loseUiManager2.Reload += ReloadBullet; }
        if (winUiManager != null) winUiManager.nextLevel += NextLevel;
        RefreshMoney();
    }

    protected override void Start()
    {
        currentLevel = startLevel ?? LevelDI.GetCurrentLevel();
        if (GunDI.IsUnlocked(ChallengeRewardGun)) btnchalengeMode?.SetActive(false);
        LoadLevel();
    }

    protected override void OnDestroy()
    {
        listeners?.Remove();
        if (onMoneyTransaction != null) MoneyDI.RemoveOnTransaction(onMoneyTransaction);
        DestroyLevel();
    }

    // ---- loading ----

    /// <summary>Builds the current level fresh: counts reset, HUD on, the gun in use in the player's hands.</summary>
    public void LoadLevel()
    {
        time1Die = time2Die = time3Die = 0f;
        isDoubleKill = isKillAll1Bullet = false;
        isNewGame = true;
        DestroyLevel();

        PlayerDead = false;
        currentBulletFired = currentBulletHit = 0;
        SetGroups(button: true, top: true, setting: true);

        if (currentLevel < 1)
        {
            Log.Error($"Stored level {currentLevel} is below 1: playing level 1 instead");
            currentLevel = 1;
        }
        numBerBullet = LevelOrder.BulletAllowance(currentLevel);
        hudBullet?.GameObject.SetActive(true);
        hudBullet?.SetBulletRemaining(numBerBullet);
        hudBullet?.SetNumberBullet(numBerBullet);

        Log.Info("currentLevel " + currentLevel.ToString(CultureInfo.InvariantCulture));
        txtLevelInfo?.Localize("hud_level", currentLevel);

        int layout = CurrentLayout;
        levelInfo = Build(layout);
        if (levelInfo == null && currentLevel != 1)
        {
            // A broken level file (a bad content update) must not cost the player their progress: level 1 is
            // played in its place, but the stored level stays, so the mended file opens where they were.
            Log.Error($"Level {currentLevel} (layout {layout}) could not be built: playing level 1 in its place; the stored level stays {currentLevel}");
            RecordsToast.Show(LevelNotLoadedToast);
            standInFor = currentLevel;
            currentLevel = 1;
            numBerBullet = LevelOrder.BulletAllowance(1);
            hudBullet?.SetBulletRemaining(numBerBullet);
            hudBullet?.SetNumberBullet(numBerBullet);
            txtLevelInfo?.Localize("hud_level", 1);
            levelInfo = Build(1);
        }
        if (levelInfo == null)
        {
            Log.Error($"Level {currentLevel} (layout {CurrentLayout}) could not be built: no level to play");
            return;
        }

        LevelScene.Finish(levelInfo, GunToEquip());
        // A gun whose weapon template cannot be loaded leaves empty hands: the starting gun instead.
        if (levelInfo.player != null && levelInfo.player.weaponManager?.CurrentWeapon == null)
            LevelScene.EquipGun(levelInfo.player, FallbackGun);
        levelInfo.player?.ReloadBullet();
        enemyDied = 0;
        battleStatus = BattleStatus.Playing;

        if (standInFor == null) LevelDI.setCurrentLevel(currentLevel);
        AnalyticsLogEventLibrary.PrepareLevelNormal(currentLevel);
        stopWatch.Restart();
        loadedAt = Time.GameTime;
        LevelLoaded?.Invoke(currentLevel);
    }

    // A tap on a won level need not sit through the rest of the win wait: the kill is decided.
    protected override void Update()
    {
        if (waits != null && waits.WinRunning && Runtime.Current.Input.PressedThisFrame) waits.TryCutWin();
    }

    // ---- battle events ----

    private void OnPlayerAim()
    {
        if (!IsActiveAndEnabled) return;
        HUDButton?.SetActive(false);
        HUDSetting?.SetActive(false);
        Log.Info($"Start aim at level {currentLevel} (frame {Time.FrameCount}, {Seconds(Time.GameTime - loadedAt)} s after the load)");
        AnalyticsLogEventLibrary.StartLevelNormal(currentLevel, GunDI.GetGunIdUsing());
        stopWatch.Stop();
        AnalyticsSetUserProperty.SetNearestLevelNormal(currentLevel);
        UserActionHistoryDI.PlusValueToday(UserActionLibrary.startNormalLevel, 1);
        AnalyticsLogEventLibrary.SetTimePrepareToStartLevel(currentLevel, stopWatch.ElapsedMilliseconds / 1000f);
    }

    private void OnPlayerFire()
    {
        if (!IsActiveAndEnabled) return;
        if (battleStatus != BattleStatus.Playing || numBerBullet <= 0) return;
        numBerBullet--;
        currentBulletFired++;
        hudBullet?.SetBulletRemaining(numBerBullet);
        if (numBerBullet == 0 && levelInfo?.player != null) levelInfo.player.outOfBullet = true;
    }

    private void OnBulletHit()
    {
        if (!IsActiveAndEnabled) return;
        currentBulletHit++;
        lastHitAt = Time.GameTime;
        Log.Info("currentBulletHit = " + currentBulletHit.ToString(CultureInfo.InvariantCulture) + "currentBulletFired" + currentBulletFired.ToString(CultureInfo.InvariantCulture));
        Log.Info("numBerBullet " + numBerBullet.ToString(CultureInfo.InvariantCulture));
        if (numBerBullet > 0) return;
        if (enemyDied >= EnemyCount) return;
        isNewGame = false;
        if (PlayerDead) { Log.Error("Wtf lose 2 lần"); return; }
        if (Waits.AnyRunning) return;
        if (currentBulletHit < currentBulletFired) { Log.Info("bi return o day 1"); return; }
        if (battleStatus != BattleStatus.Playing) { Log.Info("bi return o day 2"); return; }
        currLose = 2;
        TimeWaitLose = OutOfBulletWait;
        Waits.StartLose(TimeWaitLose);
    }

    private void OnEnemyDie()
    {
        if (!IsActiveAndEnabled) return;
        enemyDied++;
        Log.Info("On Enemy Dead: " + enemyDied.ToString(CultureInfo.InvariantCulture));
        float now = clock.Now;
        switch (enemyDied)
        {
            case 1:
                time1Die = now;
                Log.Info("Time Enemy Dead 1: " + Seconds(now));
                break;
            case 2:
                time2Die = now;
                if (now - time1Die <= DoubleKillWindow && !isDoubleKill) ShowDoubleKill();
                Log.Info("Time Enemy Dead 2: " + Seconds(now));
                break;
            case 3:
                time3Die = now;
                if (!isDoubleKill && (now - time2Die <= DoubleKillWindow || now - time1Die <= DoubleKillWindow)) ShowDoubleKill();
                Log.Info("Time Enemy Dead 3: " + Seconds(now));
                break;
        }

        if (enemyDied == EnemyCount && numBerBullet == 2)
        {
            uiEffectKill?.Close();
            isKillAll1Bullet = true;
            uiEffectKill?.Show(2);
            Log.Info("Banner: ANNIHILATION at level " + currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        if (enemyDied < EnemyCount) return;

        isNewGame = false;
        levelInfo?.player?.Win();
        if (battleStatus != BattleStatus.Playing) return;
        if (Waits.WinRunning)
        {
            Log.Error("Wtf win 2 lần");
            Waits.StopWin();
        }
        Log.Info("Start Wait Win");
        Waits.StartWin(WinWait);
    }

    private void OnPlayerDie()
    {
        isNewGame = false;
        if (levelInfo != null)
            foreach (var enemy in levelInfo.listEnemy)
                if (enemy != null && !enemy.IsDestroyed) enemy.Win();
        if (!IsActiveAndEnabled) return;
        PlayerDead = true;
        if (Waits.LoseRunning) { Log.Error("Wtf lose 2 lần"); return; }
        if (battleStatus != BattleStatus.Playing) return;
        TimeWaitLose = PlayerDieWait;
        Waits.StartLose(TimeWaitLose);
    }

    /// <summary>The shop changed the gun in use: the running level's player takes it now.</summary>
    private void OnPlayerChangeGun()
    {
        if (!IsActiveAndEnabled) return;
        var player = levelInfo?.player;
        if (player == null) return;
        // A swap destroys the held weapon's bullets: with one still flying, or the player dead, the shot
        // would never be counted and the level would stay undecided. The next load equips the gun instead.
        if (!player.IsAlive || LevelTeardown.HasLiveBullet(levelInfo))
        {
            Log.Info("Gun change: equipped at the next level load (a bullet is flying or the player is down)");
            return;
        }
        player.weaponManager?.DestroyWeapon();
        if (!LevelScene.EquipGun(player, GunToEquip())) LevelScene.EquipGun(player, FallbackGun);
    }

    private void OnMoneyTransaction(MoneyTransactionInfo info) => RefreshMoney();

    // ---- deciding ----

    public void Lose()
    {
        uiEffectKill?.Close();
        if (enemyDied >= EnemyCount && EnemyCount > 0 && !PlayerDead) { Win(); return; }
        if (isNewGame || battleStatus != BattleStatus.Playing) return;

        LoseUIManager? popup;
        string type;
        if (PlayerDead || currLose == 1)
        {
            currLose = 1;
            popup = loseUiManager;
            type = "player die";
        }
        else
        {
            popup = loseUiManager2;
            type = "out of bullet";
        }
        bool selfHit = currLose == 1 && levelInfo?.player is { IsAlive: false, diedByOwnBlast: true };
        popup?.Show(LevelOrder.BulletAllowance(currentLevel), selfHit);
        if (selfHit) Log.Info($"Lose at level {currentLevel}: the player's own blast");
        AnalyticsLogEventLibrary.PlayerLoseNormal(currentLevel, type);
        if (currLose == 2) Log.Info($"Lose (out of bullet) at level {currentLevel}, {Seconds(Time.GameTime - lastHitAt)} s after the last explosion");
        else Log.Info($"Lose (player die) at level {currentLevel}");

        HUDButton?.SetActive(false);
        battleStatus = BattleStatus.Lose;
        Log.Info("Thua");
        hudBullet?.GameObject.SetActive(false);
        TopUI?.SetActive(false);
        HUDSetting?.SetActive(false);
    }

    public void Win()
    {
        uiEffectKill?.Close();
        if (isNewGame || battleStatus != BattleStatus.Playing) return;
        if (PlayerDead || (numBerBullet <= 0 && enemyDied < EnemyCount)) { Lose(); return; }

        AnalyticsLogEventLibrary.PlayerWinNormal(currentLevel, numBerBullet);
        battleStatus = BattleStatus.Winned;
        Log.Info("Thắng");
        SetGroups(button: false, top: false, setting: true);
        winUiManager?.Show();

        int layout = CurrentLayout;
        int winMoney = LevelTable.GetRowById(layout.ToString(CultureInfo.InvariantCulture))?.Money ?? 0;
        int bonus1 = isKillAll1Bullet ? AnnihilationBonus : 0;
        int bonus2 = isDoubleKill ? DoubleKillBonus : 0;
        Log.Info($"Pay level {currentLevel} (layout {layout}): {winMoney} + {bonus1} annihilation + {bonus2} double kill = {winMoney + bonus1 + bonus2}");
        winUiManager?.SetMoney(winMoney, bonus1, bonus2);

        MoveOn();
    }

    // ---- popup actions ----

    public void NextLevel()
    {
        LoadLevel();
        Log.Info("next level");
    }

    public void TryAgain()
    {
        AnalyticsLogEventLibrary.PlayerTryAgainLevelNormal(currentLevel);
        DestroyLevel();
        LoadLevel();
        Log.Info("try again");
    }

    public void Skip()
    {
        AnalyticsLogEventLibrary.PlayerSkipNormalLevel(currentLevel);
        DestroyLevel();
        MoveOn();
        NextLevel();
    }

    /// <summary>
    /// Restart from the pause popup: the level is built afresh as by "Try again", but nothing is paid or
    /// counted as a loss. Refused (false) unless the level is being played with no decision wait running.
    /// </summary>
    public bool Restart()
    {
        if (levelInfo == null || battleStatus != BattleStatus.Playing || Waits.AnyRunning)
        {
            Log.Info($"Restart of level {currentLevel} refused: the level is being decided");
            return false;
        }
        Log.Info($"Restart level {currentLevel}");
        LoadLevel();
        return true;
    }

    /// <summary>A refill granted by the out-of-bullets popup: the level stays as it is, dead enemies stay dead.</summary>
    public void ReloadBullet()
    {
        AnalyticsLogEventLibrary.PlayerReloadBulletNormalLevel(currentLevel);
        StopTimers();
        time1Die = time2Die = time3Die = 0f;
        isDoubleKill = isKillAll1Bullet = false;
        isNewGame = true;
        PlayerDead = false;
        currentBulletFired = currentBulletHit = 0;
        TopUI?.SetActive(true);
        numBerBullet = LevelOrder.BulletAllowance(currentLevel);
        hudBullet?.GameObject.SetActive(true);
        hudBullet?.SetBulletRemaining(numBerBullet);
        hudBullet?.SetNumberBullet(numBerBullet);
        levelInfo?.player?.ReloadBullet();
        battleStatus = BattleStatus.Playing;
        // The refilled level is played at once: a challenge list left open over it would take the aim.
        challengeManager?.Close();
        Log.Info($"Refilled level {currentLevel}: {numBerBullet} bullets, {enemyDied} of {EnemyCount} enemies down");
    }

    // ---- helpers ----

    /// <summary>
    /// The level number moves on by one (a win or a skip), with the list step for levels above 40, and is
    /// stored; after a level that stood in for an unbuildable one, the stored level is tried again instead.
    /// </summary>
    private void MoveOn()
    {
        if (standInFor is int stored)
        {
            // The level played stood in for one that could not be built: on to that one again (still stored).
            standInFor = null;
            currentLevel = stored;
            return;
        }
        currentLevel++;
        levelOrder.Advance(currentLevel);
        LevelDI.setCurrentLevel(currentLevel);
    }

    private LevelInfo? Build(int layout) => mapBuilder != null ? mapBuilder.BuildLevel(layout) : MapBuilder.Build(layout);

    /// <summary>The gun in use, or the starting gun (with an error naming the id) when the gun table has no row for it.</summary>
    private static string GunToEquip()
    {
        string id = GunDI.GetGunIdUsing();
        if (GunTable.GetRowById(id) != null) return id;
        Log.Error($"Gun in use '{id}' has no row in the gun table: equipping '{FallbackGun}'");
        return FallbackGun;
    }

    /// <summary>
    /// Removes the level now: its bullets and dropped guns and grenades first (they live outside the level's
    /// tree), then the level itself, so none of it takes input, explodes or posts after this call.
    /// </summary>
    private void DestroyLevel()
    {
        StopTimers();
        var level = levelInfo;
        levelInfo = null;
        LevelTeardown.Destroy(level, teardown);
    }

    private void StopTimers() => waits?.Stop();

    private void ShowDoubleKill()
    {
        isDoubleKill = true;
        uiEffectKill?.Show(1);
        Log.Info("Banner: DOUBLE KILLS at level " + currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    private void SetGroups(bool button, bool top, bool setting)
    {
        HUDButton?.SetActive(button);
        TopUI?.SetActive(top);
        HUDSetting?.SetActive(setting);
    }

    private void RefreshMoney()
    {
        long coins = (long)MoneyDI.Coin;
        var counter = txtMoney?.GetComponent<CoinCounter>();
        if (counter != null) counter.CountTo(coins);
        else txtMoney?.SetText(coins.ToString(CultureInfo.InvariantCulture));
    }

    private static string Seconds(float t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
