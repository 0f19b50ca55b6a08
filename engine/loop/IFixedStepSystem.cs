namespace Engine;

/// <summary>A system stepped once per fixed step, after every component's FixedUpdate (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}

/// <summary>A system updated once per frame in a given phase of the loop (tweens, animators, particles, UI events).</summary>
public interface IFrameSystem
{
    void Tick();
}
