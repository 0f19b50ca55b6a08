using System.Numerics;

namespace Engine;

/// <summary>Steps every live particle system once a frame in the animation phase.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleSystem> systems = new();
    private readonly List<ParticleSystem> snapshot = new();
    private bool registered;

    /// <summary>Acceleration of gravity in m/s^2 for particles with a gravity modifier.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void Add(ParticleSystem p)
    {
        if (!registered) { Runtime.Current.AddSystem(FramePhase.Animation, this); registered = true; }
        if (!systems.Contains(p)) systems.Add(p);
    }

    internal void Remove(ParticleSystem p) => systems.Remove(p);

    public void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(systems);
        foreach (var p in snapshot)
        {
            if (p.IsDestroyed) continue;
            p.Simulate(p.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime, Gravity);
        }
    }
}
