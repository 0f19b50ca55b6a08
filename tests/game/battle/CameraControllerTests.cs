/*
 * Checks that only one camera controller stays alive, and that the field of view eases towards its
 * target from wherever it currently is. The zoom test starts narrow at 10, turns around on the way
 * to the normal 60, widens to 70 and returns to 60.
 */
using Engine;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle;

public class CameraControllerTests
{
    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_stays_the_instance()
    {
        using var f = new BattleFixture();
        var first = new GameObject("Cam A").AddComponent<CameraControllerCS>();
        var second = new GameObject("Cam B").AddComponent<CameraControllerCS>();
        // The step gives the second controller the chance to remove itself before the checks.
        f.Step();
        Assert.Same(first, CameraControllerCS.Instance);
        Assert.True(second.IsDestroyed);
        GameObject.Destroy(first.GameObject);
        f.Step();
        Assert.Null(CameraControllerCS.Instance);
    }

    [Fact]
    public void Zooming_out_during_the_zoom_in_turns_the_easing_around_from_where_it_got()
    {
        using var f = new BattleFixture();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var c = cam.GameObject.AddComponent(new CameraControllerCS { camera = cam });
        f.Step();
        c.ZoomFromMiniToNormal();
        Assert.Equal(10f, cam.FieldOfView);
        f.Step(3);
        float reached = cam.FieldOfView;
        // The range leaves out both ends, so the turn below really happens in the middle of the
        // easing.
        Assert.InRange(reached, 10.1f, 59f);
        c.ZoomOut();
        f.Step();
        // One frame closes frame time x speed of the remaining gap.
        float k = Time.FixedDeltaTimeDefault * c.zoomSpeed;
        // The new value starts from the reached one, with no jump back to 10 or on to 60. Each
        // frame covers the same share of what remains, so the movement slows near the target.
        Assert.Equal(reached + (70f - reached) * k, cam.FieldOfView, 3);
        // 300 frames are 6 seconds, enough for the remaining gap to vanish at one decimal place.
        f.Step(300);
        Assert.Equal(70f, cam.FieldOfView, 1);
        c.ZoomToNormal();
        f.Step(300);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }
}
