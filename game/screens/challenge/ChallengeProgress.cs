using System.Globalization;

namespace Game.Screens.Challenge;

/// <summary>
/// Progress over the ten challenge levels as the list and the challenge popups show it: a fill fraction
/// and a percent text. The percent is computed in floating point (an integer division would read "0%"
/// for any count below ten) and written with at most seven significant digits, so float noise never
/// reaches the label ("30%", not "30.000002%").
/// </summary>
public static class ChallengeProgress
{
    public const int LevelCount = 10;

    public static float Fill(int completed) => completed / (float)LevelCount;

    public static string Percent(int completed) => PercentOf(Fill(completed));

    /// <summary>A fraction (0.3) as its percent text ("30%").</summary>
    public static string PercentOf(float fraction) => (fraction * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";

    /// <summary>The counting label of the win popup's growing bar: whole percents.</summary>
    public static string CountedPercent(float percent) => string.Format(CultureInfo.InvariantCulture, "{0:0}%", percent);
}
