using System.Globalization;
using Engine;
using Game.Screens;
using Game.Screens.Challenge;
using Game.Screens.Shop;

namespace Game.Battle;

/// <summary>
/// The normal battle's side of the challenges and the shop: the HUD buttons, handing over to the challenge
/// battle and taking over again. Every choice of the challenge list and of the reward popup has exactly one
/// listener (wired by <see cref="ChallengeScene"/>), so a level is built once, a skip recorded once and the
/// reward granted once.
/// </summary>
public sealed partial class NormalModeManager
{
    public ShopManager? shopManager;
    public ChallengeLevelManager? challengeManager;
    public ChallengeModeManager? chalengeMode;

    public bool HasLevel => levelInfo != null;

    public void OnButtonShop() => shopManager?.Show();

    public void OnButtonChallenge()
    {
        SetGroups(button: false, top: false, setting: false);
        challengeManager?.Show();
    }

    /// <summary>A level picked in the list: this battle steps aside (its level goes) and the challenge battle builds the pick, once.</summary>
    public void OnOpenLevel(int level)
    {
        Log.Info("Open level challenge" + level.ToString(CultureInfo.InvariantCulture));
        DestroyLevel();
        GameObject.SetActive(false);
        if (chalengeMode == null) return;
        chalengeMode.GameObject.SetActive(true);
        chalengeMode.OnOpenLevel(level);
    }

    /// <summary>A level skipped in the list (its video finished): recorded, and the page refreshed or, at the tenth, the reward shown.</summary>
    public void SkipChallenge(int level)
    {
        if (!ChallengeCompletion.Record(level))
        {
            challengeManager?.Reload();
            return;
        }
        // The level behind the reward holds the old gun: it goes now and is rebuilt with the reward on confirm.
        DestroyLevel();
        winBazookaUi?.Show();
        challengeManager?.Close();
    }

    /// <summary>The list closed or the reward confirmed: a running challenge is torn down first, then this battle takes over.</summary>
    public void onCloseChallenge()
    {
        if (chalengeMode != null && chalengeMode.GameObject.ActiveSelf) chalengeMode.onCloseChallenge();
        else OnCloseChallenge();
    }

    /// <summary>The challenge battle hands back: HUD on, the list away, the challenge button gone once the reward is owned, the level rebuilt if it was given up.</summary>
    public void OnCloseChallenge()
    {
        SetGroups(button: true, top: true, setting: true);
        GameObject.SetActive(true);
        challengeManager?.Close();
        if (DataSystem.Gun.GunDI.IsUnlocked(ChallengeRewardGun) && btnchalengeMode != null && btnchalengeMode.ActiveSelf)
        {
            btnchalengeMode.SetActive(false);
            Log.Info("Challenge button hidden: the reward gun is owned");
        }
        if (levelInfo == null) LoadLevel();
    }
}
