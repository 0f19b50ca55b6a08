using System.Numerics;
using Engine;
using Game.Battle;
using Korvo.EventDispatcherSystem;

namespace Game.Replays;

/// <summary>
/// When the last enemy of a level dies, time runs at a third for a moment while the camera eases in on
/// him, then both come back. Only the clock's rate changes: the physics still steps 0.02 s of game time
/// at a time, the same steps in the same order, so the outcome and every body's path are those of the
/// same battle at full speed (the replay test proves it). The moment is counted on unscaled time.
/// </summary>
public sealed class FinalKillSlowMotion : Component
{
    public const float Rate = 1f / 3f;
    /// <summary>Unscaled seconds the moment lasts, easing in and out.</summary>
    public const float Seconds = 1.6f, EaseSeconds = 0.25f;
    /// <summary>How far (share of the way) the camera moves towards the last victim, and the field of view it narrows to.</summary>
    public const float Approach = 0.35f, CloseFieldOfView = 48f;

    public NormalModeManager? manager;
    /// <summary>Off: the moment is skipped (a setting, or tests comparing both).</summary>
    public bool enabled = true;

    private Action? onEnemyDie;
    private float startedAt = -1f;
    private Vector2 target, home;
    private float homeFov;
    private Camera? camera;

    public bool Active => startedAt >= 0f;

    public static FinalKillSlowMotion Attach(NormalModeManager manager) =>
        new GameObject("Final Kill Slow Motion").AddComponent(new FinalKillSlowMotion { manager = manager });

    protected override void Start()
    {
        onEnemyDie = OnEnemyDie;
        EventDispatcher.Instance.RegisterListener(EventID.Battle.OnEnemyDie, onEnemyDie);
    }

    protected override void OnDestroy()
    {
        if (onEnemyDie != null && EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.Battle.OnEnemyDie, onEnemyDie);
        if (Active) Stop();
    }

    private void OnEnemyDie()
    {
        var level = manager?.levelInfo;
        if (!enabled || Active || level == null || level.listEnemy.Count == 0 || level.listEnemy.Any(e => e.IsAlive)) return;
        if (level.player != null && !level.player.IsAlive) return;
        camera = Camera.Main;
        if (camera == null) return;
        var last = level.listEnemy[^1];
        foreach (var e in level.listEnemy) if (!e.IsAlive) last = e;
        target = last.ragdoll != null ? last.ragdoll.Transform.Position2D : last.Transform.Position2D;
        home = camera.Transform.Position2D;
        homeFov = camera.FieldOfView;
        startedAt = Time.UnscaledTime;
        Time.TimeScale = Rate;
    }

    protected override void LateUpdate()
    {
        if (!Active || camera == null || camera.IsDestroyed) return;
        // A pause holds the moment where it is: it resumes with the game.
        if (Time.Paused) { startedAt += Time.UnscaledDeltaTime; return; }
        float t = Time.UnscaledTime - startedAt;
        if (t >= Seconds) { Stop(); return; }
        // In, hold, out: a smooth step at both ends.
        float k = MathF.Min(Smooth(t / EaseSeconds), Smooth((Seconds - t) / EaseSeconds));
        Time.TimeScale = 1f + (Rate - 1f) * k;
        var at = Vector2.Lerp(home, target, Approach * k);
        camera.Transform.Position = new Vector3(at, camera.Transform.Position.Z);
        camera.FieldOfView = homeFov + (CloseFieldOfView - homeFov) * k;
    }

    private void Stop()
    {
        startedAt = -1f;
        Time.TimeScale = 1f;
        if (camera != null && !camera.IsDestroyed)
        {
            camera.Transform.Position = new Vector3(home, camera.Transform.Position.Z);
            camera.FieldOfView = homeFov;
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
