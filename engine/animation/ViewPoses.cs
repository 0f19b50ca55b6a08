using System.Numerics;

namespace Engine;

/// <summary>
/// Ready-made pose functions for view states that run from a closed pose at normalised time 0 to an
/// open pose at 1, so scrubbing the time forwards opens a view and backwards closes it.
/// </summary>
public static class ViewPoses
{
    /// <summary>Grows from <paramref name="fromScale"/> with a slight overshoot while fading in.</summary>
    public static Action<Animator, float> PopIn(RectTransform rect, CanvasGroup? group = null, float fromScale = 0.6f) => (_, t) =>
    {
        float s = fromScale + (1 - fromScale) * EaseFunctions.Evaluate(Ease.OutBack, t);
        rect.Transform.LocalScale = new Vector2(s);
        if (group != null) group.Alpha = Math.Clamp(t * 2f, 0f, 1f);
    };

    /// <summary>Fades a group from clear to opaque.</summary>
    public static Action<Animator, float> FadeIn(CanvasGroup group) => (_, t) => group.Alpha = t;

    /// <summary>Slides the anchored position from <paramref name="closed"/> to <paramref name="open"/>.</summary>
    public static Action<Animator, float> SlideIn(RectTransform rect, Vector2 closed, Vector2 open, CanvasGroup? group = null) => (_, t) =>
    {
        rect.AnchoredPosition = Vector2.Lerp(closed, open, EaseFunctions.Evaluate(Ease.OutCubic, t));
        if (group != null) group.Alpha = t;
    };
}
