/*
 * Animates the sandbox once Setup has supplied its references, which must happen before the first
 * Update because both frame methods use them unchecked. Update moves the aim and ring and, each
 * time the burst timer runs out, sets off particles, camera shake and a physics push together.
 * LateUpdate rebuilds the aim line from the muzzle, and button clicks retarget the counter's
 * tween.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Game.Sandbox;

/// <summary>Moves the sandbox: sweeps the aim, scrolls the dashes, fires the bursts, counts the clicks.</summary>
public sealed class SandboxDriver : Component
{
    private Animator animator = null!;
    private Transform muzzle = null!;
    private LineRenderer line = null!;
    private ParticleSystem fire = null!, smoke = null!, flash = null!;
    private Text counter = null!;
    private Image ring = null!;
    private CameraShake shake = null!;
    private readonly List<Vector2> path = new(80);
    private float burstTimer;
    private int clicks;
    private Tween? countTween;

    public int Clicks => clicks;

    public void Setup(Animator animator, Transform muzzle, LineRenderer line, (ParticleSystem fire, ParticleSystem smoke, ParticleSystem flash) fx, Text counter, Button button, Image ring, CameraShake shake)
    {
        this.animator = animator; this.muzzle = muzzle; this.line = line;
        fire = fx.fire; smoke = fx.smoke; flash = fx.flash;
        this.counter = counter; this.ring = ring; this.shake = shake;
        button.OnClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        // Aim swings between 0.52 and 0.72, one full sweep taking 2π / 1.3, about 4.8 seconds.
        animator.SetFloat("Aim", 0.62f + 0.1f * MathF.Sin(t * 1.3f));
        // The product is taken before the remainder, so the ring fills every 4 seconds: t = 5
        // gives 1.25 % 1 = 0.25.
        ring.FillAmount = t * 0.25f % 1f;

        burstTimer -= Time.DeltaTime;
        if (burstTimer <= 0)
        {
            burstTimer += 1f;
            fire.Emit(45);
            smoke.Emit(18);
            flash.Emit(3);
            shake.Shake(0.25f, 0.08f);
            SandboxPhysics.Blast(fire.Transform.Position2D, 4f, 9f);
        }
    }

    protected override void LateUpdate()
    {
        // The arm's pose is applied in the animation phase, so the path follows last frame's pose: close enough for a preview.
        var start = muzzle.Position2D;
        var v = muzzle.Parent!.Right * 11f;
        path.Clear();
        path.Add(start);
        var p = start;
        float travelled = 0;
        // Each pass advances 0.02 s, updating velocity before position. At a steady 11 m/s a step
        // is 0.22 m, so 14 m needs about 64 steps; the point cap bounds the loop when steps are
        // shorter.
        while (travelled < 14f && path.Count < 120)
        {
            v += new Vector2(0, -9.81f) * 0.02f;
            var next = p + v * 0.02f;
            travelled += Vector2.Distance(p, next);
            path.Add(next);
            p = next;
        }
        line.SetPoints(path);
        line.TextureOffset = new Vector2(line.TextureOffset.X - Time.DeltaTime, 0);
    }

    private void OnClick()
    {
        int from = clicks;
        clicks++;
        // Killing the running tween stops two of them writing the same text. The third click
        // counts from 20 to 30 wherever the last one had got to.
        countTween?.Kill();
        countTween = counter.DOCounter(from * 10, clicks * 10, 0.4f);
    }
}
