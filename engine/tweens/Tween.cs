namespace Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// An animation of a value over time, advanced once a frame in the animation phase by the tween
/// runner. Game-time tweens stand still at time scale 0; tweens set to unscaled time
/// (<see cref="TweenSettings.SetUpdate{T}"/> true) keep running. A tween waits its delay, captures its
/// start value when it begins (so a chain sees the value left by the previous tween), eases towards
/// its end, writes the end value exactly on its last step, then calls OnComplete once and is removed.
/// A tween whose target component or object has been destroyed is dropped without callbacks.
/// </summary>
public abstract class Tween
{
    private double position;
    private float delayLeft;
    private bool started;

    public object? Target { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Number of plays; -1 repeats forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Runs on unscaled time.</summary>
    public bool IsIndependentUpdate { get; internal set; }
    public object? Id { get; internal set; }

    internal Action? onStart, onUpdate, onComplete, onKill;

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    /// <summary>Seconds played past the delay, all loops included.</summary>
    public float Elapsed => (float)position;

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else End();
    }

    /// <summary>Jumps to the end and completes now.</summary>
    public void Complete() { if (IsActive) Finish(); }

    /// <summary>Reads the current value as the start (called once, when the delay has passed).</summary>
    protected abstract void Begin();
    /// <summary>Writes the value at eased progress (0 start, 1 end; may overshoot for back and elastic).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Advances by this frame's time; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone()) { IsActive = false; return false; }
        if (!IsPlaying) return true;
        if (!started)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > 0) return true;
                dt = -delayLeft;
                delayLeft = 0;
            }
            StartNow();
        }
        position += dt;
        if (Duration <= 0) { Finish(); return false; }
        double loopsDone = Math.Floor(position / Duration + 1e-6);
        if (Loops >= 0 && loopsDone >= Math.Max(1, Loops)) { Finish(); return false; }
        float t = (float)((position - loopsDone * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && ((long)loopsDone & 1) == 1) t = 1 - t;
        Apply(EaseFunctions.Evaluate(Ease, Math.Clamp(t, 0f, 1f)));
        Call(onUpdate, "OnUpdate");
        return true;
    }

    internal void ArmDelay() => delayLeft = Delay;

    private void StartNow()
    {
        started = true;
        Begin();
        Call(onStart, "OnStart");
    }

    private void Finish()
    {
        if (!started) StartNow();
        int loops = Math.Max(1, Loops);
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
        position = Loops < 0 ? position : (double)Duration * loops;
        IsComplete = true;
        Call(onUpdate, "OnUpdate");
        Call(onComplete, "OnComplete");
        End();
    }

    private void End()
    {
        IsActive = false;
        Call(onKill, "OnKill");
    }

    private bool TargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    private void Call(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"tween {what} callback (target {Target?.ToString() ?? "none"})"); }
    }
}
