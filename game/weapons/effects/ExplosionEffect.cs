using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Builds the particle effect of an explosion: an expanding fireball of additive particles with sparks,
/// and a puff of smoke behind it. The fireball is the root system (the object's explosion effect); the
/// sparks and smoke are child systems played with it. Every particle is gone within a second, the time
/// the detached effect is kept.
/// </summary>
public static class ExplosionEffect
{
    public const int SortingOrder = 60;

    /// <summary>A new, stopped effect under <paramref name="parent"/>, sized for a blast of <paramref name="blastRadius"/> metres.</summary>
    public static ParticleSystem Create(Transform? parent, float blastRadius, string name = "ExplosionFX")
    {
        // The blast radius reaches far beyond the visible flash; the fireball reads best at about the hole's size.
        float size = Math.Clamp(blastRadius * 0.45f, 0.35f, 2.2f);
        var root = new GameObject(name, parent);
        var fire = root.AddComponent<ParticleSystem>();
        fire.Duration = 0.2f;
        fire.Shape = ParticleShape.Circle;
        fire.ShapeRadius = size * 0.25f;
        fire.Bursts.Add(new ParticleSystem.Burst(0, 24));
        fire.StartLifetime = new FloatRange(0.3f, 0.6f);
        fire.StartSpeed = new FloatRange(size * 1.2f, size * 4.2f);
        fire.Drag = 4.5f;
        fire.StartSize = new FloatRange(size * 0.55f, size * 1.05f);
        fire.SizeOverLifetime = new FloatCurve(0.5f, 1.15f, 1.0f, 0.45f);
        // Additive particles add up where they overlap: each one is kept dim so the heart of the ball is
        // yellow-white and its edge orange, instead of one white blot.
        fire.StartColor = new ColorRange(new Color(1f, 0.7f, 0.3f, 0.5f), new Color(1f, 0.45f, 0.12f, 0.45f));
        fire.ColorOverLifetime = new ColorGradient(new Color(1, 1, 0.85f, 1), new Color(1f, 0.6f, 0.3f, 0.8f), new Color(0.75f, 0.2f, 0.05f, 0.45f), new Color(0.3f, 0.05f, 0, 0));
        fire.Blend = ParticleBlend.Additive;
        fire.Texture = ProceduralTextures.SoftCircle;
        fire.SortingOrder = SortingOrder + 1;

        var sparks = new GameObject(name + " sparks", root.Transform).AddComponent<ParticleSystem>();
        sparks.Duration = 0.1f;
        sparks.Shape = ParticleShape.Circle;
        sparks.Bursts.Add(new ParticleSystem.Burst(0, 16));
        sparks.StartLifetime = new FloatRange(0.25f, 0.55f);
        sparks.StartSpeed = new FloatRange(size * 5f, size * 9f);
        sparks.Drag = 2f;
        sparks.GravityModifier = 0.7f;
        sparks.StartSize = new FloatRange(0.05f, 0.11f);
        sparks.StartColor = new ColorRange(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.6f, 0.15f));
        sparks.ColorOverLifetime = new ColorGradient(new Color(1, 1, 1, 1), new Color(1, 1, 1, 0.8f), new Color(1, 0.4f, 0.1f, 0));
        sparks.Blend = ParticleBlend.Additive;
        sparks.Texture = ProceduralTextures.SoftCircle;
        sparks.SortingOrder = SortingOrder + 2;

        var smoke = new GameObject(name + " smoke", root.Transform).AddComponent<ParticleSystem>();
        smoke.Duration = 0.15f;
        smoke.Shape = ParticleShape.Circle;
        smoke.ShapeRadius = size * 0.35f;
        smoke.Bursts.Add(new ParticleSystem.Burst(0.03f, 18));
        smoke.StartLifetime = new FloatRange(0.6f, 0.95f);
        smoke.StartSpeed = new FloatRange(size * 0.4f, size * 1.6f);
        smoke.Drag = 2.5f;
        smoke.GravityModifier = -0.12f;
        smoke.StartSize = new FloatRange(size * 0.6f, size * 1.1f);
        smoke.SizeOverLifetime = new FloatCurve(0.55f, 1.0f, 1.45f);
        smoke.StartRotation = new FloatRange(0, 360);
        smoke.StartColor = new ColorRange(new Color(0.2f, 0.19f, 0.18f, 0.75f), new Color(0.38f, 0.36f, 0.34f, 0.7f));
        smoke.ColorOverLifetime = new ColorGradient(new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0));
        smoke.Blend = ParticleBlend.Alpha;
        smoke.Texture = ProceduralTextures.SoftCircle;
        smoke.SortingOrder = SortingOrder;
        return fire;
    }
}
