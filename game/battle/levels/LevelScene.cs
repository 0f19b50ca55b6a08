using System.Numerics;
using Engine;
using Game.Battle.Levels;
using Game.Weapons;
using GameDataTable;

namespace Game.Battle;

/// <summary>
/// Puts a playable level into the current scene: the battle's physics layers, the battle camera (10 m in
/// front of the play plane, 60 degrees, the level's sky) with its zoom controller, the touch input, the
/// level built from the level table, and the gun in the player's hands. The app's --level flag, the
/// prover and the screenshots use it.
/// </summary>
public static class LevelScene
{
    public const string DefaultGun = "gun 1";

    /// <summary>
    /// The level with this number (normal 1 to 40, challenge 1001 to 1010) ready to play, or none with the
    /// reason logged: the caller may then fall back (to level 1, or the sandbox).
    /// </summary>
    public static LevelInfo? Build(int level, string gunId = DefaultGun)
    {
        Prepare();
        var info = MapBuilder.Build(level);
        if (info == null) return null;
        Finish(info, gunId);
        return info;
    }

    /// <summary>The scene around a level: physics layers, camera with its zoom controller, touch input.</summary>
    public static void Prepare()
    {
        GameLayers.Configure();
        EnsureCamera();
        if (!AimInputReady()) AimInputUi.Create();
    }

    /// <summary>Readies a built level for play: the level's sky, the gun in hand, the opening zoom.</summary>
    public static void Finish(LevelInfo info, string gunId = DefaultGun)
    {
        ApplyLook(EnsureCamera(), info);
        if (info.player != null) EquipGun(info.player, gunId);
        CameraControllerCS.Instance?.ZoomFromMiniToNormal();
    }

    /// <summary>Puts the weapon of a gun table row in the character's hands (replacing the one held); false when it cannot.</summary>
    public static bool EquipGun(CharacterController player, string gunId)
    {
        var row = GunTable.GetRowById(gunId);
        if (row == null) { Log.Error($"Gun '{gunId}' has no row in the gun table: nothing equipped"); return false; }
        Template template;
        try { template = WeaponTemplates.Load(row.WeaponTemplate); }
        catch (ContentException e) { Log.Error($"Gun '{gunId}': {e.Message}"); return false; }
        var manager = player.weaponManager;
        if (manager == null) { Log.Error($"Character '{player.Name}' has no weapon manager"); return false; }
        manager.DestroyWeapon();
        manager.EquipWeapon(template.Instantiate<Weapon>(parent: player.Transform.Parent));
        return true;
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
            go.AddComponent<CameraShake>();
        }
        // Levels are composed for a 16:9 view: a narrower window (4:3) shows the same width, taller.
        cam.NarrowestAspect = LevelView.Aspect;
        if (CameraControllerCS.Instance == null) cam.GameObject.AddComponent<CameraControllerCS>().camera = cam;
        return cam;
    }

    private static bool AimInputReady()
    {
        foreach (var root in Runtime.Current.Scenes.Active.RootObjects)
            if (root.GetComponentInChildren<JoystickArea>(includeInactive: true) != null) return true;
        return false;
    }

    private static void ApplyLook(Camera camera, LevelInfo info)
    {
        if (info.look == null) return;
        camera.UseSkyGradient = true;
        camera.SkyTopColor = info.look.SkyTop;
        camera.SkyBottomColor = info.look.SkyBottom;
    }
}
