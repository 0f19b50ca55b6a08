using System.Globalization;

namespace Korvo.Extension;

/// <summary>
/// Counts a number up (or down) on a label with a linear tween. The plain forms run on game time and
/// stand still while the game is paused; the format forms run on unscaled time. The tween is not bound
/// to the label: kill the returned tween to stop it. Numbers are written in the invariant culture so
/// the digits read the same on every device.
/// </summary>
public static class TextLabelExtension
{
    public static NumberTween DoTextNumber(this ITextLabel label, int from, int to, float duration) =>
        NumberTweenRunner.Current.Start(from, to, duration, unscaled: false,
            v => label.Text = Whole(v).ToString(CultureInfo.InvariantCulture),
            () => label.Text = to.ToString(CultureInfo.InvariantCulture));

    public static NumberTween DoTextNumber(this ITextLabel label, float from, float to, float duration) =>
        NumberTweenRunner.Current.Start(from, to, duration, unscaled: false,
            v => label.Text = v.ToString(CultureInfo.InvariantCulture),
            () => label.Text = to.ToString(CultureInfo.InvariantCulture));

    public static NumberTween DoTextNumber(this ITextLabel label, string format, int from, int to, float duration) =>
        label.DoTextNumber(format, (float)from, to, duration);

    public static NumberTween DoTextNumber(this ITextLabel label, string format, float from, float to, float duration) =>
        NumberTweenRunner.Current.Start(from, to, duration, unscaled: true,
            v => label.Text = string.Format(CultureInfo.InvariantCulture, format, v),
            () => label.Text = string.Format(CultureInfo.InvariantCulture, format, to));

    /// <summary>The integer count-up shows the nearest whole number, halves away from zero.</summary>
    private static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
}
