using Engine;

namespace Korvo.Extension;

/// <summary>
/// A linear tween of a number from one value to another over a duration, on game time or unscaled time,
/// writing each step through a callback. It is advanced in the engine's tween phase (after LateUpdate)
/// by <see cref="NumberTweenRunner"/>; the last step writes exactly the end value.
/// </summary>
public sealed class NumberTween
{
    private readonly Action<float> step;
    private readonly Action finalStep;
    private double elapsed;

    internal NumberTween(float from, float to, float duration, bool unscaled, Action<float> step, Action finalStep)
    {
        From = from;
        To = to;
        Duration = Math.Max(0f, duration);
        Unscaled = unscaled;
        this.step = step;
        this.finalStep = finalStep;
    }

    public float From { get; }
    public float To { get; }
    public float Duration { get; }
    public bool Unscaled { get; }
    public bool IsComplete { get; private set; }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => IsComplete = true;

    internal void Advance(Clock clock)
    {
        if (IsComplete) return;
        elapsed += Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        // A second of 60 steps of 1/60 s must land on the end, whatever the float rounding of the steps.
        if (elapsed >= Duration - 1e-5)
        {
            IsComplete = true;
            finalStep();
            return;
        }
        float t = (float)(elapsed / Duration);
        step(From + (To - From) * t);
    }
}

/// <summary>Advances the number tweens of one engine runtime once per frame; allocates nothing per frame.</summary>
public sealed class NumberTweenRunner : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<NumberTween> tweens = new();

    private NumberTweenRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => tweens.Count;

    /// <summary>The runner of the current runtime, made and hooked into the tween phase on first use.</summary>
    public static NumberTweenRunner Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt.TryGetService(out NumberTweenRunner? r)) return r!;
            r = new NumberTweenRunner(rt);
            rt.SetService(r);
            rt.AddSystem(FramePhase.Animation, r);
            return r;
        }
    }

    public NumberTween Start(float from, float to, float duration, bool unscaled, Action<float> step, Action finalStep)
    {
        var tween = new NumberTween(from, to, duration, unscaled, step, finalStep);
        tweens.Add(tween);
        return tween;
    }

    public void Tick()
    {
        // Tweens started by a step join from the next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            try { tweens[i].Advance(runtime.Clock); }
            catch (Exception e)
            {
                Log.Exception(e, "number tween step");
                tweens[i].Kill();
            }
        }
        tweens.RemoveAll(static t => t.IsComplete);
    }
}
