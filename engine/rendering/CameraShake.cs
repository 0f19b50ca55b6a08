using System.Numerics;

namespace Engine;

/// <summary>
/// Shakes the camera on its object: each frame the camera's <see cref="Camera.ShakeOffset"/> is a random
/// offset whose size decays linearly from the magnitude to zero over the duration. Runs on game time.
/// A new shake while one runs keeps the stronger of the two.
/// </summary>
public sealed class CameraShake : Component
{
    private float remaining, duration, magnitude;

    public bool IsShaking => remaining > 0;

    /// <summary>Starts a shake of <paramref name="magnitudeMetres"/> for <paramref name="seconds"/>.</summary>
    public void Shake(float seconds, float magnitudeMetres)
    {
        if (seconds <= 0 || magnitudeMetres <= 0) return;
        float current = IsShaking ? magnitude * remaining / duration : 0f;
        if (magnitudeMetres < current) return;
        duration = remaining = seconds;
        magnitude = magnitudeMetres;
    }

    protected internal override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (remaining <= 0) { cam.ShakeOffset = Vector2.Zero; return; }
        remaining = MathF.Max(0, remaining - Time.DeltaTime);
        float k = magnitude * (duration > 0 ? remaining / duration : 0);
        cam.ShakeOffset = Rand.InsideUnitCircle * k;
    }

    protected internal override void OnDisable()
    {
        remaining = 0;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.ShakeOffset = Vector2.Zero;
    }
}
