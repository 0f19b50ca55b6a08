/*
 * Drives the whole aiming chain with simulated pointer events and reads the results at its far
 * end: preview line, camera zoom, raised events, facing, aim and the rocket's velocity. Down, Move
 * and Up each send one event and step the game, so a test reads as a sequence of frames. That
 * matters because the drag handler sees the axis of the frame before, and a drag therefore needs
 * two moves before its final value takes effect. Aiming works like a slingshot: the shot goes
 * opposite to the pull.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Tests.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Weapons;

/// <summary>From a finger on the screen to the shot, through the real touch area, joystick, hub, character and camera.</summary>
public class PlayerInputTests : IDisposable
{
    private readonly BattleFixture f = new();
    private readonly CharacterController player;
    private readonly CameraControllerCS cameraController;
    private readonly ParabolProjectile preview;

    public PlayerInputTests()
    {
        player = f.Player(new Vector2(0f, 30f));
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cameraController = cam.GameObject.AddComponent(new CameraControllerCS { camera = cam });
        AimInputUi.Create();
        preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        // One step with player, camera and touch area all in place, so that the first pointer
        // event of a test meets a running scene.
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private void Down(float x, float y) { var i = f.Host.Runtime.Input; i.BeginFrame(); i.PointerDown(new Vector2(x, y)); f.Step(); }
    private void Move(float x, float y) { var i = f.Host.Runtime.Input; i.BeginFrame(); i.PointerMove(new Vector2(x, y)); f.Step(); }
    private void Up(float x, float y) { var i = f.Host.Runtime.Input; i.BeginFrame(); i.PointerUp(new Vector2(x, y)); f.Step(); }

    [Fact]
    public void A_tap_shows_the_preview_widens_the_camera_and_fires_on_release_with_the_pose_left_as_it_was()
    {
        // A pose other than level, so that a tap which reset or changed the aim would show in the
        // rocket's direction.
        player.Aim(-0.3f);
        var barrelBefore = player.weaponManager!.CurrentWeapon!.getBarel()!.Right;
        Down(640, 360);
        Assert.True(preview.lineRenderer!.GameObject.ActiveSelf);
        Assert.Equal(cameraController.fovZoomOut, cameraController.fovZoomCurrent);
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerStartAim));

        Up(640, 360);
        Assert.False(preview.lineRenderer.GameObject.ActiveSelf);
        Assert.Equal(cameraController.fovZoomNormal, cameraController.fovZoomCurrent);
        Assert.Equal(1, f.Count(EventID.Battle.OnPlayerFire));
        var rocket = player.weaponManager.CurrentWeapon.listBullet.Single();
        // Both are unit vectors, so a distance of 0.02 allows a deviation of roughly one degree.
        Assert.True(Vector2.Distance(barrelBefore, Vector2.Normalize(rocket.rigidbody2D!.Velocity)) < 0.02f);
    }

    [Fact]
    public void A_drag_straight_down_aims_straight_up_facing_left()
    {
        // Screen y grows downwards while the axis has y up, so a finger moving from 300 to 500
        // gives (0, -1) and the shot points up.
        Down(640, 300);
        Move(640, 500);   // 200 px down the screen: the knob at the rim, axis (0, -1)
        Move(640, 520);   // the hub copied last frame's axis; this drag reads it
        Assert.Equal(new Vector2(0, -1), InputHandleGlobal.axis);
        Assert.Equal(1f, player.animator!.GetFloat("Aim"), 5);
        Assert.Equal(new Vector2(-1, 1), player.Transform.LocalScale);
        Assert.Equal(0f, player.GetComponent<PlayerInput>()!.GetAimDelta(), 5);
    }

    [Fact]
    public void A_drag_to_the_left_aims_right_and_level()
    {
        Down(640, 360);
        // 240 px is well past the knob's travel, so the axis is (-1, 0) at full length; the second
        // move lets the handler read it.
        Move(400, 360);
        Move(380, 360);
        Assert.Equal(new Vector2(1, 1), player.Transform.LocalScale);
        // The animator's Aim is 0.5 for level and 1 for straight up.
        Assert.Equal(0.5f, player.animator!.GetFloat("Aim"), 5);
        Up(380, 360);
        var rocket = player.weaponManager!.CurrentWeapon!.listBullet.Single();
        Assert.True(rocket.rigidbody2D!.Velocity.X > 12f);
    }

    [Fact]
    public void A_drag_within_the_dead_zone_changes_neither_facing_nor_aim()
    {
        // The pull is straight down, which beyond the dead zone would raise Aim to 1; staying at
        // 0.5 shows that it was ignored.
        player.Aim(-0.5f);
        Down(640, 360);
        Move(640, 385);   // 25 of 100 units
        Move(640, 388);
        Assert.True(InputHandleGlobal.axis.Length() < 0.3f);
        Assert.Equal(new Vector2(1, 1), player.Transform.LocalScale);
        Assert.Equal(0.5f, player.animator!.GetFloat("Aim"), 5);
    }

    [Fact]
    public void Without_a_preview_pointer_down_and_up_do_nothing_at_all()
    {
        player.Die();
        // Cleared after Die, so that only events caused by the tap are counted.
        f.Events.Clear();
        Down(640, 360);
        Up(640, 360);
        Assert.Empty(f.Events);
        Assert.Equal(cameraController.fovZoomNormal, cameraController.fovZoomCurrent);
    }

    [Fact]
    public void A_destroyed_level_character_no_longer_listens()
    {
        GameObject.Destroy(player.GameObject);
        f.Step();
        // A delegate becomes null when its last handler is removed. These are static, so a handler
        // left behind would outlive the player and be called in later scenes.
        Assert.Null(InputHandleGlobal.onPointerDown);
        Assert.Null(InputHandleGlobal.onPointerUp);
        Assert.Null(InputHandleGlobal.onPointerDrag);
    }
}
