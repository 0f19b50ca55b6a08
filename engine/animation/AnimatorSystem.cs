/*
 * Animators join on enable and leave on disable; Tick then advances them in joining order, by
 * scaled or unscaled time.
 */
namespace Engine;

/// <summary>Updates every live animator once a frame in the animation phase.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animator> snapshot = new();
    private bool registered;

    internal void Add(Animator a)
    {
        // Registers with the runtime on the first Add only, so later animators don't make Tick run
        // twice a frame.
        if (!registered) { Runtime.Current.AddSystem(FramePhase.Animation, this); registered = true; }
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    public void Tick()
    {
        // Update runs pose and driver callbacks that may enable or disable animators; looping over
        // a copy keeps that from breaking the enumeration.
        snapshot.Clear();
        snapshot.AddRange(animators);
        foreach (var a in snapshot)
            if (a.IsActiveAndEnabled) a.Update(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }
}
