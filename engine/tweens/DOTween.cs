/*
 * Wraps a getter, a setter, an end value and a blend function into a tween and hands it to the
 * current runtime's TweenRunner. The To overloads and the DOVirtual helpers all go through Make
 * and differ mainly in the Lerps function they pass. Creating a tween does not advance it, so
 * settings chained on the returned object are in place before its first step.
 */
using System.Numerics;

namespace Engine;

/// <summary>Generic tweens of any value through a getter and a setter, and tween control by target.</summary>
public static class DOTween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, Lerps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Lerps.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Lerps.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, Lerps.Color);

    /// <summary>Integer tween: the eased value rounded half away from zero.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, Lerps.Int);

    /// <summary>Kills every tween whose target (or id) is this object; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Current.Kill(target, complete);
    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);
    /// <summary>
    /// Matches the target by reference only; unlike Kill, it does not look at the id. Paused and
    /// delayed tweens count.
    /// </summary>
    public static bool IsTweening(object target) => TweenRunner.Current.IsTweening(target);
    public static int TotalActiveTweens => TweenRunner.Current.ActiveCount;

    /// <summary>
    /// A negative duration becomes 0, and such a tween finishes on its first advance after any
    /// delay. The target is what Kill matches and what gets the tween dropped once it is destroyed.
    /// </summary>
    internal static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, object? target = null)
    {
        // Checked here so that a null fails at the caller, not later inside a frame's tick.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener<T>(getter, setter, end, MathF.Max(0, duration), lerp) { Target = target };
        return TweenRunner.Current.Add(t);
    }
}

/// <summary>Tweens not bound to a property: a float passed to a callback, a delayed call.</summary>
public static class DOVirtual
{
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return DOTween.Make(() => v, x => { v = x; onValue(x); }, to, duration, Lerps.Float).SetStart(from);
    }

    public static Tweener<int> Int(int from, int to, float duration, Action<int> onValue)
    {
        int v = from;
        return DOTween.Make(() => v, x => { v = x; onValue(x); }, to, duration, Lerps.Int).SetStart(from);
    }

    /// <summary>Calls the action after a delay, on unscaled time unless told otherwise.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        // The value is never used: the tween's duration serves as the delay and OnComplete fires
        // the callback. A delay of 0 still waits for the runner's next advance.
        float dummy = 0;
        return DOTween.Make(() => dummy, x => dummy = x, 1f, MathF.Max(0, delay), Lerps.Float)
            .SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).OnComplete(callback);
    }
}

internal static class Lerps
{
    /// <summary>
    /// Progress is not clamped in these functions, so back and elastic eases can overshoot the end.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// Qualified because the field named Color hides the type here.
    /// </summary>
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Engine.Color.LerpUnclamped(a, b, t);
    /// <summary>
    /// From 0 to 5 at 0.5 gives 2.5, written as 3; from 0 to -5 gives -3.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
}
