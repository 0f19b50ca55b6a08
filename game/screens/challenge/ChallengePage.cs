namespace Game.Screens.Challenge;

/// <summary>
/// Which challenge levels a page of the list shows: page p holds 3p - 2, 3p - 1 and 3p; the fourth and
/// last page holds only level 10. A page outside 1 to 4 is clamped (the records already read a stored
/// one from the completed count).
/// </summary>
public static class ChallengePage
{
    public const int SlotsPerPage = 3;
    public const int LastPage = 4;

    /// <summary>The level of each slot of the page, or 0 for a slot the page does not use.</summary>
    public static int LevelOfSlot(int page, int slot)
    {
        page = Math.Clamp(page, 1, LastPage);
        int level = SlotsPerPage * page - (SlotsPerPage - 1) + slot;
        return level <= ChallengeProgress.LevelCount ? level : 0;
    }
}
