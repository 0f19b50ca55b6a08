/*
 * Checks the particle system through its public surface: emission, ageing, gravity, bursts, curves
 * and self-destruction. Each test first builds a seeded headless host, then gets a system from
 * Burst, emits or plays, steps the host by fixed frames and reads the live particles back.
 * Time.TimeScale is global state, so the test that pauses it sets it back to 1 before going on.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(float lifetime = 0.5f)
    {
        var p = Make<ParticleSystem>("fx", new Vector3(1, 2, 0));
        p.StartLifetime = lifetime;
        p.StartSpeed = new FloatRange(1, 3);
        p.ShapeRadius = 0.2f;
        return p;
    }

    [Fact]
    public void EmittedParticlesLiveTheirLifetimeOnGameTime()
    {
        var host = Host(seed: 1);
        var p = Burst(0.5f);
        p.Emit(20);
        Assert.Equal(20, p.ParticleCount);
        Assert.True(p.IsAlive);
        host.Step(20, 0.02f);      // 0.4 s
        Assert.Equal(20, p.ParticleCount);
        // The 50 paused steps amount to 1 s of real time, twice the lifetime, so ageing on
        // unscaled time would empty the system here.
        Time.TimeScale = 0;
        host.Step(50, 0.02f);      // no game time passes
        Assert.Equal(20, p.ParticleCount);
        Time.TimeScale = 1;
        host.Step(6, 0.02f);       // past 0.5 s
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void TheSameSeedEmitsTheSameParticles()
    {
        // Builds a new host on each call, so both runs start from the same seed and share no
        // state.
        Vector2[] Run()
        {
            var host = Host(seed: 42);
            var p = Burst(2f);
            p.GravityModifier = 1;
            p.Emit(10);
            host.Step(10);
            return p.Particles.ToArray().Select(q => q.Position).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Guards against a trivial pass, where every particle would have the same position.
        Assert.NotEqual(a[0], a[1]);
    }

    [Fact]
    public void GravityModifierPullsParticlesDown()
    {
        var host = Host(seed: 3);
        var p = Burst(5f);
        p.Shape = ParticleShape.Point;
        p.ShapeRadius = 0;
        p.StartSpeed = 0;
        p.GravityModifier = 1;
        p.Emit(1);
        // With dt = 0.02 the steps sum to dt² · 50 · 51 / 2 = 0.51 g, against 0.5 g for the exact
        // fall.
        host.Step(50, 0.02f);
        // Semi-implicit steps: after 1 s a body falling from rest has dropped a little over g/2.
        var y = p.Particles[0].Position.Y;
        Assert.InRange(2 - y, 4.9f, 5.1f);
    }

    [Fact]
    public void PlayFiresBurstsAndTheRateForItsDurationThenStops()
    {
        var host = Host(seed: 5);
        var p = Burst(10f);
        p.Duration = 1f;
        p.EmissionRate = 30;
        p.Bursts.Add(new ParticleSystem.Burst(0, 12));
        p.Bursts.Add(new ParticleSystem.Burst(0.5f, 8));
        p.Play();
        // The burst at time 0 fires inside Play, before any step.
        Assert.Equal(12, p.ParticleCount);
        host.Step(60, 1f / 60f);
        Assert.False(p.IsPlaying);
        // The 10 s lifetime outlasts the run, so the count is everything emitted. The rate's
        // thirtieth particle falls right at the 1 s end, where rounding may drop it.
        Assert.InRange(p.ParticleCount, 12 + 8 + 29, 12 + 8 + 30);
        Assert.True(p.IsAlive);
    }

    [Fact]
    public void AFinishedSystemCanDestroyItsObject()
    {
        var host = Host(seed: 5);
        var p = Burst(0.1f);
        p.DestroyWhenFinished = true;
        p.Emit(3);
        host.Step(10, 0.02f);
        Assert.True(p.GameObject.IsDestroyed);
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLifetime()
    {
        var host = Host(seed: 9);
        var p = Burst(1f);
        p.StartSize = 2f;
        p.StartColor = Color.White;
        p.ColorOverLifetime = new ColorGradient(Color.White, new Color(1, 1, 1, 0));
        p.SizeOverLifetime = new FloatCurve(1f, 0f);
        p.Emit(1);
        host.Step(25, 0.02f); // half its life
        var q = p.Particles[0];
        Assert.Equal(0.5f, p.ColorOf(q).A, 2);
        Assert.Equal(1f, p.SizeOf(q), 2);
    }
}
