namespace Code.DataSystem.Level;

/// <summary>The player's level progress, stored under "Level".</summary>
public sealed class LevelDM
{
    /// <summary>The normal level to play next, counted from 1.</summary>
    public int currentLevel = 1;
    /// <summary>Completed challenge levels, ascending, without repeats.</summary>
    public List<int> lstCompletedChallenge = new();
    /// <summary>The page (1 to 4) the challenge list opens on.</summary>
    public int currentPageChallenge = 1;
}
