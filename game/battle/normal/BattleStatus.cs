namespace Game.Battle;

/// <summary>Where a level stands: being played, won, or lost (its popup is up).</summary>
public enum BattleStatus
{
    Playing = 0,
    Winned = 1,
    Lose = 2,
}
