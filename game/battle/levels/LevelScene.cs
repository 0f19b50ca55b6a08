using System.Numerics;
using Engine;
using Game.Battle.Levels;

namespace Game.Battle;

/// <summary>
/// Puts a playable level into the current scene: the battle camera (10 m in front of the play plane,
/// 60 degrees, the level's sky) with its zoom controller, and the level built from the level table.
/// The app's --level flag, the prover and the screenshots use it.
/// </summary>
public static class LevelScene
{
    /// <summary>The level with this number (normal 1 to 40, challenge 1001 to 1010), or none with the reason logged.</summary>
    public static LevelInfo? Build(int level)
    {
        var camera = EnsureCamera();
        var info = MapBuilder.Build(level);
        if (info == null) return null;
        ApplyLook(camera, info);
        return info;
    }

    public static Camera EnsureCamera()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            go.Transform.LocalPosition = new Vector3(0, 0, -LevelView.Distance);
            cam = go.AddComponent<Camera>();
            cam.FieldOfView = LevelView.FieldOfView;
        }
        if (cam.GetComponent<CameraControllerCS>() == null && CameraControllerCS.Instance == null)
            cam.GameObject.AddComponent<CameraControllerCS>().camera = cam;
        return cam;
    }

    private static void ApplyLook(Camera camera, LevelInfo info)
    {
        if (info.look == null) return;
        camera.UseSkyGradient = true;
        camera.SkyTopColor = info.look.SkyTop;
        camera.SkyBottomColor = info.look.SkyBottom;
    }
}
