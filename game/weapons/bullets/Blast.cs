using Game.Audio;
using System.Numerics;
using Engine;
using Korvo.EventDispatcherSystem;

namespace Game.Weapons;

/// <summary>What a blast does, as its template gives it: the push and damage circle and the hole it cuts.</summary>
/// <param name="Force">Impulse at the centre, falling off linearly to zero at <paramref name="Radius"/>.</param>
/// <param name="Radius">Metres of the push and damage circle.</param>
/// <param name="UpForce">Upward impulse every body in range gets on top of the push.</param>
/// <param name="Hole">The hole's circle diameter (metres).</param>
/// <param name="Crumbs">Pieces lying wholly within this diameter around the hole are dropped with it.</param>
/// <param name="Cut">How the hole is cut (see <see cref="HoleKind"/>).</param>
public readonly record struct BlastFigures(float Force, float Radius, float UpForce, float Hole, float Crumbs, HoleKind Cut);

/// <summary>The two ways a blast cuts its hole.</summary>
public enum HoleKind
{
    /// <summary>The package's plain slice with the crumb circle given; the circle count goes back to its resting value.</summary>
    Plain,
    /// <summary>The rocket's cut through <see cref="CutterUtility"/>: extended slice, crumbs half a metre wider, finer circles kept.</summary>
    Utility,
}

/// <summary>
/// The one explosion sequence of every exploding bullet and of the barrel, in this order:
/// 1. the effect is detached and played, with the explosion's sound (the barrel's own sound for a barrel);
/// 2. every body in range is pushed and what can be hurt is damaged (<see cref="ExplosionForce"/>): a barrel
///    in range goes off inside this step, nested;
/// 3. the hole is cut;
/// 4. a bullet that announces its hits posts <c>OnBulletHit</c>;
/// 5. the exploding object is destroyed (at the end of the frame).
/// All five run inside one <see cref="HoleCut.Batch"/>: the holes of a whole chain are queued and cut when the
/// outermost blast ends, so the cut's place among the steps changes nothing the other steps see.
/// </summary>
public static class Blast
{
    /// <summary>The whole sequence for <paramref name="source"/> at its position.</summary>
    public static void Explode(Component source, in BlastFigures figures, ParticleSystem? fx, bool barrel, bool announce)
    {
        using var holes = HoleCut.Batch();
        var centre = source.Transform.Position2D;
        Effect(fx, centre, figures.Radius, barrel);
        Push(source.GameObject, centre, figures);
        Cut(source.GameObject, centre, figures);
        if (announce) source.PostEvent(EventID.Battle.OnBulletHit);
        GameObject.Destroy(source.GameObject);
    }

    /// <summary>Step 1: the effect outlives its owner by a second; the sound is scaled by the radius.</summary>
    public static void Effect(ParticleSystem? fx, Vector2 centre, float radius, bool barrel)
    {
        ExplosionEffects.Play(fx, centre, radius);
        GameAudio.Explosion(radius, barrel);
    }

    /// <summary>Step 2: push and damage, skipping the source's own body.</summary>
    public static void Push(GameObject source, Vector2 centre, in BlastFigures figures) =>
        ExplosionForce.Apply(source, centre, figures.Force, figures.Radius, figures.UpForce);

    /// <summary>Step 3: the hole of the blast's kind (a plain cut also ends the source's own cut).</summary>
    public static void Cut(GameObject source, Vector2 centre, in BlastFigures figures)
    {
        if (figures.Cut == HoleKind.Utility)
        {
            CutterUtility.DestructibleTarget(centre, figures.Hole);
            return;
        }
        HoleCut.Cut(centre, figures.Hole, figures.Crumbs, HoleCut.Flavour.Plain);
        HoleCut.EndOwnCut(source);
    }
}
