namespace Engine;

/// <summary>
/// Advances every live tween once a frame in the animation phase, on game or unscaled time by each
/// tween's setting. A tween made during a frame first moves in that frame's animation phase, unless it
/// was made by another tween's callback, which waits for the next frame. Finished tweens are removed
/// in order, without allocating.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = new();
    private bool registered;

    public int ActiveCount
    {
        get { int n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; }
    }

    internal static TweenRunner Current
    {
        get
        {
            var rt = Runtime.Current;
            var r = rt.Service<TweenRunner>();
            if (!r.registered) { rt.AddSystem(FramePhase.Animation, r); r.registered = true; }
            return r;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    public void Tick()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            t.Advance(t.IsIndependentUpdate ? unscaled : scaled);
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Kills the tweens of a target (or with that id); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target) || (t.Id != null && t.Id.Equals(target))) { t.Kill(complete); n++; }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive) { tweens[i].Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}
