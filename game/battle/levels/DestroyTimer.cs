using Engine;

namespace Game.Battle;

/// <summary>Removes its object 2 seconds of real time after it starts; a paused game does not hold it up.</summary>
public sealed class DestroyTimer : Component
{
    public const double LifetimeMilliseconds = 2000;

    private double startTime;

    protected override void Start() => startTime = Time.RealtimeSinceStartupAsDouble;

    protected override void Update()
    {
        if ((Time.RealtimeSinceStartupAsDouble - startTime) * 1000.0 > LifetimeMilliseconds) GameObject.Destroy(GameObject);
    }
}
