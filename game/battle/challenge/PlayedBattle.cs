namespace Game.Battle;

/// <summary>
/// The battle being played in the game scene: the challenge battle while its object is on, else the
/// normal one; its level, status and shots fired, and the level id its shipped hint is filed under (a
/// challenge: 1000 + its number; a normal level: the layout it plays).
/// </summary>
public readonly record struct PlayedBattle(LevelInfo? Level, BattleStatus Status, int Fired, int HintLevel, bool IsChallenge)
{
    public const int FirstChallengeId = 1001;

    public static PlayedBattle Of(NormalModeManager? normal, ChallengeModeManager? challenge)
    {
        if (challenge != null && challenge.IsActiveAndEnabled)
            return new PlayedBattle(challenge.levelInfo, challenge.battleStatus, challenge.currentBulletFired, challenge.currentLevel + FirstChallengeId - 1, true);
        if (normal == null) return new PlayedBattle(null, BattleStatus.Playing, 0, 0, false);
        return new PlayedBattle(normal.levelInfo, normal.battleStatus, normal.currentBulletFired, normal.CurrentLayout, false);
    }
}
