using System.Numerics;

namespace Engine;

public enum ParticleShape { Point, Circle, Cone }
public enum ParticleBlend { Alpha, Additive }
public enum ParticleSpace { World, Local }

/// <summary>
/// A burst and stream emitter of textured dots, simulated in the animation phase of each frame on
/// game time (stands still at time scale 0 unless <see cref="UseUnscaledTime"/>). Randomness comes
/// from the runtime's seeded source, so a run with a fixed seed emits the same particles.
/// Cone shapes emit around the object's up axis; circle shapes emit outwards from the centre.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[64];
    private int alive;
    private float time, emitAccumulator;
    private int nextBurst;

    public struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, AngularVelocity;
        public Color StartColor;
    }

    public readonly record struct Burst(float Time, int Count);

    // Main settings.
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 500;
    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(3f);
    public FloatRange StartSize { get; set; } = new(0.2f);
    public FloatRange StartRotation { get; set; } = new(0f);
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = new(0f);
    public ColorRange StartColor { get; set; } = new(Color.White);
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }
    /// <summary>Share of world gravity applied (0 none, 1 full).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity lost per second (linear damping).</summary>
    public float Drag { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }
    public List<Burst> Bursts { get; } = new();

    // Shape.
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public float ShapeRadius { get; set; }
    /// <summary>Full opening angle of a cone in degrees.</summary>
    public float ConeAngle { get; set; } = 30f;

    // Drawing.
    public Texture2D? Texture { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Destroy the object once it has stopped and the last particle has died.</summary>
    public bool DestroyWhenFinished { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || alive > 0;
    public int ParticleCount => alive;
    public float Time => time;
    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Starts emitting: bursts at their times, the rate stream, for Duration (or forever when looping).</summary>
    public void Play()
    {
        IsPlaying = true;
        time = 0;
        emitAccumulator = 0;
        nextBurst = 0;
        FireDueBursts();
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        var rnd = Runtime.Current.Random;
        for (int i = 0; i < count; i++) Spawn(rnd);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Runtime.Current.Service<ParticleSimulation>().Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Runtime.Current.Service<ParticleSimulation>().Remove(this);
    }

    /// <summary>Advances by one frame; called by the simulation system.</summary>
    internal void Simulate(float dt, Vector2 gravity)
    {
        if (dt > 0)
        {
            if (IsPlaying) Advance(dt);
            var acc = gravity * GravityModifier;
            float damp = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
            int w = 0;
            for (int i = 0; i < alive; i++)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity = (p.Velocity + acc * dt) * damp;
                p.Position += p.Velocity * dt;
                p.Rotation += p.AngularVelocity * dt;
                if (w != i) particles[w] = p;
                w++;
            }
            alive = w;
        }
        if (DestroyWhenFinished && !IsAlive && !GameObject.DestroyPending) GameObject.Destroy(GameObject);
    }

    /// <summary>Colour of a particle now (start colour times the colour over lifetime, times the renderer tint).</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.StartColor * Color;
        return ColorOverLifetime == null ? c : c * ColorOverLifetime.Evaluate(p.Age / p.Lifetime);
    }

    public float SizeOf(in Particle p) => SizeOverLifetime == null ? p.Size : p.Size * SizeOverLifetime.Evaluate(p.Age / p.Lifetime);

    /// <summary>Position of a particle in world space.</summary>
    public Vector2 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    private void Advance(float dt)
    {
        time += dt;
        if (EmissionRate > 0)
        {
            emitAccumulator += dt * EmissionRate;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            if (n > 0) Emit(n);
        }
        FireDueBursts();
        if (time >= Duration - 1e-5f)
        {
            if (Looping) { time -= Duration; nextBurst = 0; FireDueBursts(); }
            else IsPlaying = false;
        }
    }

    private void FireDueBursts()
    {
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= time)
            Emit(Bursts[nextBurst++].Count);
    }

    private void Spawn(RandomSource rnd)
    {
        if (alive >= MaxParticles) return;
        if (alive == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        Vector2 offset, dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float half = ConeAngle * 0.5f * MathF.PI / 180f;
                float a = rnd.Range(-half, half);
                dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                offset = new Vector2(rnd.Range(-1f, 1f) * ShapeRadius, 0);
                break;
            }
            case ParticleShape.Circle:
            {
                float a = rnd.Range(0, MathF.Tau);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                offset = dir * (ShapeRadius > 0 ? MathF.Sqrt(rnd.Value) * ShapeRadius : 0);
                break;
            }
            default:
                dir = new Vector2(0, 1);
                offset = Vector2.Zero;
                break;
        }
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(rnd)),
            Size = StartSize.Sample(rnd),
            Rotation = StartRotation.Sample(rnd),
            AngularVelocity = AngularVelocity.Sample(rnd),
            StartColor = StartColor.Sample(rnd),
        };
        float speed = StartSpeed.Sample(rnd);
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            var wd = Transform.TransformDirection(dir);
            p.Velocity = (wd.LengthSquared() > 0 ? Vector2.Normalize(wd) : dir) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        particles[alive++] = p;
    }
}
