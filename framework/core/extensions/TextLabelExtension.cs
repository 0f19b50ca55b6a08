using System.Globalization;
using Engine;

namespace Korvo.Extension;

/// <summary>
/// Counts a number up (or down) on a text label with a linear tween of the engine. The plain forms run
/// on game time and stand still while the game is paused; the format forms run on unscaled time. The
/// tween is not bound to the label (nothing here cancels it): keep the returned tween to kill it.
/// The last step shows exactly the end value. Numbers are written in the invariant culture so they read
/// the same on every device; the integer form shows the nearest whole number, halves away from zero.
/// </summary>
public static class TextLabelExtension
{
    public static Tweener<int> DoTextNumber(this Text label, int from, int to, float duration) =>
        DOVirtual.Int(from, to, duration, v => label.Value = v.ToString(CultureInfo.InvariantCulture)).SetEase(Ease.Linear);

    public static Tweener<float> DoTextNumber(this Text label, float from, float to, float duration) =>
        DOVirtual.Float(from, to, duration, v => label.Value = v.ToString(CultureInfo.InvariantCulture)).SetEase(Ease.Linear)
            .OnComplete(() => label.Value = to.ToString(CultureInfo.InvariantCulture));

    public static Tweener<float> DoTextNumber(this Text label, string format, int from, int to, float duration) =>
        label.DoTextNumber(format, (float)from, to, duration);

    public static Tweener<float> DoTextNumber(this Text label, string format, float from, float to, float duration) =>
        DOVirtual.Float(from, to, duration, v => label.Value = string.Format(CultureInfo.InvariantCulture, format, v))
            .SetEase(Ease.Linear).SetUpdate(true)
            // from + (to - from) x 1 can miss the end by a rounding step; the last text is the end itself.
            .OnComplete(() => label.Value = string.Format(CultureInfo.InvariantCulture, format, to));
}
