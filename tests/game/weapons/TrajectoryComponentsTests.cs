/*
 * Runs the components that draw or use a trajectory inside a stepped battle scene: the weapon's
 * preview line, the dashed curve mesh, the analytic parabola, the 3D viewer and the ball launcher.
 * Most tests build a small scene, step it so that the components do their work, and then read the
 * line positions, mesh lists or velocity that come out. Expected numbers follow from simple
 * geometry, such as a 45-degree throw or evenly spaced control points.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Tests.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class TrajectoryComponentsTests
{
    [Fact]
    public void A_preview_whose_first_point_is_already_in_a_wall_keeps_that_single_point()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0f, 1f));
        f.Step();
        var preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        var wall = new GameObject("Wall") { Layer = GameLayers.Ground };
        // Centred on the barrel, where the path begins, so the very first point is inside the
        // wall.
        wall.Transform.Position2D = preview.gunBarrel!.Position2D;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        preview.TurnOn();
        f.Step();
        // 0 is a real hit at the first point; -1 would mean that nothing was hit.
        Assert.Equal(0, preview.LastHitIndex);
        Assert.Single(preview.simulator.listPosCalculated);
        Assert.Equal(1, preview.lineRenderer!.PositionCount);
    }

    [Fact]
    public void The_line_gets_the_path_and_its_dashes_crawl_one_texture_a_second_even_while_hidden()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0f, 30f));
        var preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        f.Step(50);
        var line = preview.lineRenderer!;
        Assert.False(line.GameObject.ActiveSelf);
        // The offset falls by one time step each frame and is not wrapped, although the line has
        // been hidden throughout.
        Assert.Equal(-50 * Time.FixedDeltaTimeDefault, preview.currentOffset.X, 4);
        Assert.Equal(preview.currentOffset, line.TextureOffset);
        var path = preview.simulator.listPosCalculated;
        Assert.Equal(path.Count, line.PositionCount);
        // Path points are 2D; the line receives them unchanged, with z at 0.
        for (int i = 0; i < path.Count; i++) Assert.Equal(new Vector3(path[i], 0f), line.GetPosition(i));
    }

    [Fact]
    public void A_dashed_curve_component_rebuilds_its_ribbon_into_its_mesh_renderer_every_frame()
    {
        using var f = new BattleFixture();
        var go = new GameObject("Curve");
        var renderer = go.AddComponent<MeshRenderer>();
        var curve = go.AddComponent(new DashedCurve { subdivisions = 1, width = 0.2f });
        f.Step();
        // Default arch from (-1, 0) over (0, 1) to (1, 0): 2.96 m, so three dashes of 0.5 with gaps of 0.5.
        Assert.Equal(3 * 3 * 3, curve.mesh.vertices.Count);
        // One subdivision gives a dash three points and so two joins, each of four triangles: 3
        // dashes * 2 * 4 * 3 = 72 indices, or 24 triangles in the renderer.
        Assert.Equal(3 * 2 * 4 * 3, curve.mesh.triangles.Count);
        Assert.Equal(curve.mesh.triangles.Count / 3, renderer.Mesh.TriangleCount);

        curve.setQuadraticPoints(new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0));
        // Setting new points empties the mesh at once, in the component and in the renderer, so
        // the old curve is not shown; the next step builds the new one.
        Assert.Empty(curve.mesh.vertices);
        Assert.Equal(0, renderer.Mesh.TriangleCount);
        f.Step();
        Assert.Equal(new Vector2(2, 0), curve.quadraticBezier.p2);
        // On a length of 2, dashes start at 0 and 1. The next would start at 2, where the curve
        // ends, so two remain.
        Assert.Equal(2 * 3 * 3, curve.mesh.vertices.Count);

        curve.type = CurveType.Cubic;
        curve.setCubicPoints(new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 1), new Vector2(3, 0));
        f.Step();
        Assert.Equal(new Vector2(3, 0), curve.cubicBezier.p3);
    }

    [Fact]
    public void The_analytic_parabola_spans_the_range_and_logs_each_point()
    {
        using var f = new BattleFixture();
        // Capture must begin before the first calculation, as the messages checked below are
        // written while it runs.
        using var log = Log.Capture();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        var p = line.GameObject.AddComponent(new PredictedProjectile { m_startAngel = 45f, m_startVelocity = 10f, m_positionCount = 10, drawLineFill = 0.55f, m_lineRenderer = line });
        // 10 * 0.55 = 5.5 becomes 6 segments, and 6 segments have 7 points. They span 6 of the 10
        // parts of the range, hence the factor 0.6 below.
        Assert.Equal(6, p.CalculatePositionCount());
        var pts = p.CalculatePosArray();
        Assert.Equal(7, pts.Count);
        float range = 100f / 9.81f;
        Assert.Equal(range * 0.6f, pts[6].X, 3);
        // On level ground: height of a 45-degree throw at x is x - x²/range.
        Assert.Equal(pts[3].X - pts[3].X * pts[3].X / range, pts[3].Y, 3);
        f.Step();
        Assert.Equal(6, line.PositionCount);
        Assert.True(log.Contains("x predict 0"));
        Assert.True(log.Texts.Count(t => t.StartsWith("y predict ", StringComparison.Ordinal)) >= 7);
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(10, 0f)]
    public void A_parabola_with_no_segments_or_no_speed_draws_nothing_broken(int count, float speed)
    {
        using var f = new BattleFixture();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        var p = line.GameObject.AddComponent(new PredictedProjectile { m_startAngel = 30f, m_startVelocity = speed, m_positionCount = count, m_lineRenderer = line });
        f.Step();
        // A NaN from dividing by a zero count or speed would fail this comparison. A line without
        // positions passes as well.
        for (int i = 0; i < line.PositionCount; i++) Assert.Equal(Vector3.Zero, line.GetPosition(i));
    }

    [Fact]
    public void The_3D_viewer_draws_the_path_from_its_own_place_along_the_chosen_axis()
    {
        using var f = new BattleFixture();
        var go = new GameObject("Viewer");
        go.Transform.Position2D = new Vector2(1, 2);
        var line = go.AddComponent<LineRenderer>();
        var viewer = go.AddComponent(new VisualizationPhysic3DWithDistance { axisType = AxisType.Right, startVelocityMagnitude = 10f, lineRenderer = line });
        f.Step();
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(0));
        // At speed 10 a step of 0.02 moves x by 0.2, from 1 to 1.2, so 1.15 leaves some room while
        // still proving movement to the right.
        Assert.True(line.GetPosition(1).X > 1.15f);
        Assert.True(line.PositionCount >= 2);
    }

    [Fact]
    public void The_ball_launcher_previews_a_pull_and_throws_the_ball_on_release()
    {
        using var f = new BattleFixture();
        f.Floor(-3f);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var ball = new GameObject("Ball");
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // A child with a wider collider than the ball itself gives the finger a larger area to
        // grab.
        var grab = new GameObject("Grab", ball.Transform);
        grab.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var curveObject = new GameObject("Curve");
        curveObject.AddComponent<MeshRenderer>();
        var curve = curveObject.AddComponent<DashedCurve>();
        var launcher = ball.AddComponent(new Trajectory { trajectory = curve, shootingPowerX = 4f, shootingPowerY = 4f });
        // The ball has to be at rest first, because the pointer positions below are worked out
        // from where it lies.
        f.Step(60);   // settle on the floor
        Assert.False(curveObject.ActiveSelf);

        var input = f.Host.Runtime.Input;
        var at = cam.WorldToScreenPoint(rb.Position);
        input.BeginFrame(); input.PointerDown(at); f.Step();
        Assert.True(launcher.ballIsClicked2);
        // A pull of 1.5 to the left and 1 down. The force is the pull reversed and multiplied by
        // the power of 4, giving (6, 4).
        var pulled = cam.WorldToScreenPoint(rb.Position + new Vector2(-1.5f, -1f));
        input.BeginFrame(); input.PointerMove(pulled); f.Step();
        Assert.True(curveObject.ActiveSelf);
        Assert.Equal(1.5f * 4f, launcher.shootForce.X, 2);
        Assert.Equal(1f * 4f, launcher.shootForce.Y, 2);
        Assert.Equal(launcher.startPoint, curve.start.AsVector2());

        input.BeginFrame(); input.PointerUp(pulled); f.Step();
        Assert.False(curveObject.ActiveSelf);
        Assert.True(rb.Velocity.X > 5f);
    }

    [Fact]
    public void A_throw_that_never_leaves_the_bounds_is_cut_off()
    {
        using var f = new BattleFixture();
        // Without gravity or a pull the previewed ball stays where it is and does not cross a
        // bound, so the step limit is what ends the loop.
        Physics2D.Gravity = Vector2.Zero;
        var ball = new GameObject("Ball");
        ball.AddComponent<Rigidbody2D>();
        var launcher = ball.AddComponent(new Trajectory());
        Assert.Equal(Trajectory.MaxPreviewSteps, launcher.CalculatePreview());
        // There is no horizontal speed to divide by here, so the slope is expected to be 0 and not
        // NaN.
        Assert.Equal(0f, launcher.projDer(3f));
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops z so that the curve's 3D start can be compared with the launcher's 2D start point.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
