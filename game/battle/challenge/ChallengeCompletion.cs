using Code.DataSystem.Level;
using DataSystem.Gun;
using Engine;
using Game.Analytics;

namespace Game.Battle;

/// <summary>
/// Records a completed challenge level (won or skipped) the moment it is earned, and at the tenth
/// completion grants the reward gun: owned, in use, reported once. Recording at once means a win or a paid
/// skip is never lost to the game closing while its popup is still up.
/// </summary>
public static class ChallengeCompletion
{
    public const string RewardGun = GameDataTable.GunTable.ChallengeReward;
    public const int LevelCount = 10;

    /// <summary>True when this completion granted the reward gun (the caller shows the reward popup).</summary>
    public static bool Record(int level)
    {
        LevelDI.updateCompletedChallenge(level);
        if (LevelDI.GetCurrentChallengeLevel().Count != LevelCount) return false;
        if (GunDI.IsUnlocked(RewardGun)) return false;
        if (!GunDI.UnlockGun(RewardGun)) return false;
        GunDI.UseGun(RewardGun);
        AnalyticsLogEventLibrary.BuyGun(RewardGun, "challenge mode", "complete challenge");
        Log.Info("Challenge reward: gun \"0\" owned and in use");
        return true;
    }
}
