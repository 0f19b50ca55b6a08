using Engine;

namespace Game.Weapons;

/// <summary>A short shake of the main camera, stronger for bigger blasts.</summary>
public static class ExplosionShake
{
    public const float Seconds = 0.3f;

    /// <summary>Shakes the main camera (if any) for a blast of <paramref name="blastRadius"/> metres.</summary>
    public static void Shake(float blastRadius)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var shake = camera.GetComponent<CameraShake>() ?? camera.GameObject.AddComponent<CameraShake>();
        shake.Shake(Seconds, Magnitude(blastRadius));
    }

    /// <summary>Metres of the shake's first frame: a pellet barely nudges the view, a barrel shakes it.</summary>
    public static float Magnitude(float blastRadius) => Math.Clamp(blastRadius * 0.04f, 0.03f, 0.22f);
}
