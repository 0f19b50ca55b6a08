/*
 * Tests the camera's zoom and single-instance rule, and the timer that removes short-lived
 * objects, on a headless host stepped frame by frame. Camera tests mostly begin with Scene, which
 * wires a controller to a camera and runs one frame, so that Start is over before a zoom is asked
 * for.
 */
using Engine;
using Tests.Support;
using Game.Battle;
using Xunit;

namespace Game.Tests.Levels;

public class CameraControllerTests
{
    private static (HeadlessHost Host, CameraControllerCS Controller, Camera Camera) Scene()
    {
        var host = TestHost.Headless("levels-tests");
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        var ctl = go.AddComponent<CameraControllerCS>();
        ctl.camera = cam;
        host.Step();
        return (host, ctl, cam);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_stays_registered()
    {
        var (host, first, _) = Scene();
        var other = new GameObject("Second camera");
        var second = other.AddComponent<CameraControllerCS>();
        host.Step();
        Assert.Same(first, CameraControllerCS.Instance);
        // The whole second object goes, not just its controller.
        Assert.True(other.IsDestroyed);

        GameObject.Destroy(first.GameObject);
        host.Step();
        Assert.Null(CameraControllerCS.Instance);
        Assert.False(second.IsActiveAndEnabled);
    }

    /// <summary>
    /// Each frame closes a sixth of the gap to 60: 10 + 50/6 = 18.33 after one, 25.28 after two.
    /// After 60 frames less than 0.001 degrees remain, within the tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 10 + 50 / 6.0)]
    [InlineData(2, 10 + 50 * (1 - 25 / 36.0))]
    [InlineData(60, 60)]
    public void A_level_opens_at_10_degrees_and_eases_to_60_by_a_sixth_of_the_gap_per_frame(int frames, double expected)
    {
        var (host, ctl, cam) = Scene();
        ctl.ZoomFromMiniToNormal();
        Assert.Equal(10f, cam.FieldOfView);
        host.Step(frames);
        Assert.Equal(expected, cam.FieldOfView, 0.01);
    }

    [Fact]
    public void ZoomOut_during_the_zoom_in_eases_towards_70_from_the_view_reached()
    {
        var (host, ctl, cam) = Scene();
        ctl.ZoomFromMiniToNormal();
        host.Step(3);
        // Three frames reach about 31.06 degrees. The next eases from there towards 70, to about
        // 37.55, so the view doesn't jump when the target changes.
        float reached = cam.FieldOfView;
        Assert.InRange(reached, 20f, 40f);
        ctl.ZoomOut();
        host.Step();
        Assert.Equal(reached + (70 - reached) / 6f, cam.FieldOfView, 3);
        host.Step(120);
        Assert.Equal(70f, cam.FieldOfView, 2);
        ctl.ZoomToNormal();
        host.Step(120);
        Assert.Equal(60f, cam.FieldOfView, 2);
    }

    /// <summary>
    /// Despite its name, fovZoomCurrent is the target of the easing; Start overwrites the 5 with
    /// the normal 55.
    /// </summary>
    [Fact]
    public void Start_sets_the_target_to_the_normal_view()
    {
        var host = TestHost.Headless("levels-tests");
        var go = new GameObject("Main Camera");
        var ctl = go.AddComponent<CameraControllerCS>();
        ctl.fovZoomNormal = 55;
        ctl.fovZoomCurrent = 5;
        host.Step();
        Assert.Equal(55f, ctl.fovZoomCurrent);
    }
}

/// <summary>
/// At 60 frames a second two seconds are 120 frames, so 119 and 121 bracket the moment. A time
/// scale of 0 must not hold the timer back.
/// </summary>
public class DestroyTimerTests
{
    [Theory]
    [InlineData(1f, 119, false)]
    [InlineData(1f, 121, true)]
    [InlineData(0f, 121, true)]
    public void The_object_goes_after_two_seconds_of_real_time_even_when_the_game_is_paused(float timeScale, int frames, bool gone)
    {
        var host = TestHost.Headless("levels-tests");
        var go = new GameObject("Smoke");
        go.AddComponent<DestroyTimer>();
        // One frame at normal time scale lets the timer start before the pause is applied.
        host.Step();
        Time.TimeScale = timeScale;
        host.Step(frames);
        Assert.Equal(gone, go.IsDestroyed);
    }
}
