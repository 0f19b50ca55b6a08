/*
 * Checks the arithmetic behind the challenge screens without building a scene: completed count to
 * bar fill and percent text, and page and slot to level number.
 */
using Game.Screens.Challenge;
using Xunit;

namespace Game.Tests.Challenge;

public sealed class ChallengeListRulesTests
{
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(1, 0.1f, "10%")]
    [InlineData(3, 0.3f, "30%")]
    [InlineData(4, 0.4f, "40%")]
    [InlineData(7, 0.7f, "70%")]
    [InlineData(9, 0.9f, "90%")]
    [InlineData(10, 1f, "100%")]
    public void Progress_reads_the_completed_count_in_tenths_and_whole_percents(int completed, float fill, string text)
    {
        Assert.Equal(fill, ChallengeProgress.Fill(completed), 6);
        Assert.Equal(text, ChallengeProgress.Percent(completed));
    }

    /// <summary>
    /// 34.6 must give 35 and 99.96 must give 100, so the text is rounded rather than cut off.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(34.6f, "35%")]
    [InlineData(99.96f, "100%")]
    public void The_growing_bar_counts_whole_percents(float percent, string text) =>
        Assert.Equal(text, ChallengeProgress.CountedPercent(percent));

    /// <summary>
    /// Levels follow (page - 1) * 3 + slot + 1, so page 3 gives 7, 8, 9. Slots past level 10 give
    /// 0, and pages 0 and 7 fall back to pages 1 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, "1,2,3")]
    [InlineData(2, "4,5,6")]
    [InlineData(3, "7,8,9")]
    [InlineData(4, "10,0,0")]
    [InlineData(0, "1,2,3")]
    [InlineData(7, "10,0,0")]
    public void A_page_shows_three_levels_and_the_last_only_level_10(int page, string levels) =>
        Assert.Equal(levels, string.Join(",", Enumerable.Range(0, 3).Select(s => ChallengePage.LevelOfSlot(page, s))));
}
