/*
 * Each shortcut turns one property into a getter and setter pair and passes it to DOTween.Make
 * with an owner as target, so that DOKill can find the tween and the runner can drop it when the
 * owner is destroyed. Components are their own target, while transform tweens use the GameObject.
 * Starting a tween does not stop an earlier one on the same property: both write each frame and
 * the one added later wins, so kill the old one first when replacing it.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Tweens of common properties, each targeted at its component so it can be killed by target.</summary>
public static class TweenShortcuts
{
    // UI rectangles.
    public static Tweener<Vector2> DOAnchorPos(this RectTransform r, Vector2 end, float duration) =>
        DOTween.Make(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration, Lerps.Vector2, r);

    public static Tweener<float> DOAnchorPosX(this RectTransform r, float end, float duration) =>
        DOTween.Make(() => r.AnchoredPosition.X, v => r.AnchoredX = v, end, duration, Lerps.Float, r);

    public static Tweener<float> DOAnchorPosY(this RectTransform r, float end, float duration) =>
        DOTween.Make(() => r.AnchoredPosition.Y, v => r.AnchoredY = v, end, duration, Lerps.Float, r);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        DOTween.Make(() => r.SizeDelta, v => r.SizeDelta = v, end, duration, Lerps.Vector2, r);

    // Graphics.
    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        DOTween.Make(() => image.FillAmount, v => image.FillAmount = v, Math.Clamp(end, 0, 1), duration, Lerps.Float, image);

    /// <summary>
    /// Assigns the whole colour each step, alpha included, so it competes with a DOFade running on
    /// the same graphic.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        DOTween.Make(() => g.Color, v => g.Color = v, end, duration, Lerps.Color, g);

    /// <summary>
    /// The setter reads the colour again at each step and replaces only its alpha, so a tint
    /// changed by other code during the fade is kept.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        DOTween.Make(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), endAlpha, duration, Lerps.Float, g);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        DOTween.Make(() => group.Alpha, v => group.Alpha = v, endAlpha, duration, Lerps.Float, group);

    /// <summary>Counts a whole number up or down on a label, written in plain decimal each step.</summary>
    public static Tweener<int> DOCounter(this Text text, int from, int to, float duration)
    {
        // Holds the current number between steps, because the label stores only text and is never
        // parsed back.
        int v = from;
        // Written at once, so the label shows the starting number before the first step and during
        // any delay.
        text.Value = from.ToString(CultureInfo.InvariantCulture);
        return DOTween.Make(() => v, x => { v = x; text.Value = x.ToString(CultureInfo.InvariantCulture); }, to, duration, Lerps.Int, text)
            .SetStart(from).SetEase(Ease.Linear);
    }

    /// <summary>Counts a number on a label through a composite format such as "{0:0}%".</summary>
    public static Tweener<float> DOCounter(this Text text, float from, float to, float duration, string format)
    {
        float v = from;
        // A malformed format throws here, at the caller, before a tween exists. With "{0:0}%" a
        // value of 12.6 shows as "13%".
        text.Value = string.Format(CultureInfo.InvariantCulture, format, from);
        // Linear replaces the default OutQuad, so the number changes at a steady rate.
        return DOTween.Make(() => v, x => { v = x; text.Value = string.Format(CultureInfo.InvariantCulture, format, x); }, to, duration, Lerps.Float, text)
            .SetStart(from).SetEase(Ease.Linear);
    }

    // World renderers and cameras.
    public static Tweener<Color> DOColor(this Renderer r, Color end, float duration) =>
        DOTween.Make(() => r.Color, v => r.Color = v, end, duration, Lerps.Color, r);

    /// <summary>
    /// As with graphics, only alpha is replaced in the colour read at that step.
    /// </summary>
    public static Tweener<float> DOFade(this Renderer r, float endAlpha, float duration) =>
        DOTween.Make(() => r.Color.A, v => r.Color = r.Color.WithAlpha(v), endAlpha, duration, Lerps.Float, r);

    public static Tweener<float> DOFieldOfView(this Camera c, float end, float duration) =>
        DOTween.Make(() => c.FieldOfView, v => c.FieldOfView = v, end, duration, Lerps.Float, c);

    // Transforms (targeted at the object, since a transform is not a component here).
    public static Tweener<Vector2> DOMove(this Transform t, Vector2 end, float duration) =>
        DOTween.Make(() => t.Position2D, v => t.Position2D = v, end, duration, Lerps.Vector2, t.GameObject);

    /// <summary>
    /// Z is read again on each write, so depth is preserved: moving from (0, 0, 5) to (10, 0) ends
    /// at (10, 0, 5), and a Z changed midway stays.
    /// </summary>
    public static Tweener<Vector2> DOLocalMove(this Transform t, Vector2 end, float duration) =>
        DOTween.Make(() => new Vector2(t.LocalPosition.X, t.LocalPosition.Y), v => t.LocalPosition = new Vector3(v, t.LocalPosition.Z), end, duration, Lerps.Vector2, t.GameObject);

    public static Tweener<Vector2> DOScale(this Transform t, Vector2 end, float duration) =>
        DOTween.Make(() => t.LocalScale, v => t.LocalScale = v, end, duration, Lerps.Vector2, t.GameObject);

    /// <summary>
    /// Uses the same end for both axes, but each starts from its own scale: (2, 1) to 0.5 ends at
    /// (0.5, 0.5).
    /// </summary>
    public static Tweener<Vector2> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector2(end), duration);

    /// <summary>Turns to a local rotation in degrees.</summary>
    public static Tweener<float> DOLocalRotate(this Transform t, float endDegrees, float duration) =>
        DOTween.Make(() => t.LocalRotation, v => t.LocalRotation = v, endDegrees, duration, Lerps.Float, t.GameObject);

    /// <summary>Kills the tweens targeted at this component or object.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);
    /// <summary>
    /// Looks up the GameObject because that is the target the transform shortcuts set. This stops
    /// move, scale and rotation tweens together, but not those targeted at a component of the
    /// object.
    /// </summary>
    public static int DOKill(this Transform t, bool complete = false) => DOTween.Kill(t.GameObject, complete);
}
