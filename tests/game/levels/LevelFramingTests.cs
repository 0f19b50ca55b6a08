using System.Numerics;
using Engine;
using Game.Battle;
using Game.Battle.Levels;
using Game.Battle.Levels.Proving;
using Game.Sandbox;
using Game.Screens;
using Game.Tests.Sandbox;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>
/// Every authored level framed for the player: after the 10 s settle, at the battle camera's normal view in
/// a 16:9 window and in the narrowest one the game supports (4:3), every figure, barrel and trampoline stands
/// inside the view and clear of the HUD (top bar, hint, Shop, Challenge, the banner strip).
/// </summary>
public sealed class LevelFramingTests
{
    private static readonly Vector2[] Windows = { new(1280f, 720f), new(1000f, 750f) };
    // Half a figure's limb: what may reach past an edge before the thing counts as under it.
    private const float Slack = 0.1f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= 40; i++) data.Add(i);
        for (int i = TrialRules.FirstChallenge; i < TrialRules.FirstChallenge + 10; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Figures_and_props_stand_in_the_view_and_clear_of_the_hud(int level)
    {
        using var trial = Trial.Open(level)!;
        trial.Wait(10f);
        var things = new List<(string name, Vector2 min, Vector2 max)> { Figure("player", trial.Player.GameObject) };
        for (int i = 0; i < trial.Enemies.Count; i++) things.Add(Figure($"enemy {i + 1}", trial.Enemies[i].GameObject));
        foreach (var barrel in trial.Info.GameObject.GetComponentsInChildren<Barrel>()) things.Add(Figure("barrel " + barrel.GameObject.Name, barrel.GameObject));
        foreach (var trampoline in trial.Info.GameObject.GetComponentsInChildren<Trampoline>()) things.Add(Figure("trampoline " + trampoline.GameObject.Name, trampoline.GameObject));

        var problems = Framing(things, window => LevelView.VisibleHeightAt(window.X / window.Y), HudLayout.Areas);
        Assert.True(problems.Count == 0, $"level {level}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_sandbox_figures_and_props_stand_in_the_view_and_clear_of_its_buttons()
    {
        using var sandbox = new SandboxReplay();
        sandbox.Fixture.Step(600);
        var built = sandbox.Built;
        var things = new List<(string name, Vector2 min, Vector2 max)> { Figure("player", built.Player.GameObject) };
        for (int i = 0; i < built.Enemies.Count; i++) things.Add(Figure($"enemy {i + 1}", built.Enemies[i].GameObject));
        foreach (var prop in built.Props) things.Add(Figure(prop.Name, prop));
        int buttons = built.Weapons.Count + 1;
        // The sandbox's own camera in each window, as the player's screen shows it.
        var camera = built.Camera.camera!;
        float HeightIn(Vector2 window)
        {
            sandbox.Fixture.Host.Runtime.Input.ScreenSize = window;
            return camera.VisibleHeight;
        }
        var problems = Framing(things, HeightIn, canvas =>
        {
            // The row along the top: Reset, then a button a gun.
            var size = SandboxButtons.ButtonSize;
            float top = canvas.Y - SandboxButtons.Margin, right = SandboxButtons.GunButtonLeft(buttons - 2) + size.X;
            return new[] { new HudLayout.Area("sandbox buttons", new Vector2(SandboxButtons.Margin, top - size.Y), new Vector2(right, top)) };
        });
        Assert.True(problems.Count == 0, "sandbox:\n" + string.Join("\n", problems));
    }

    /// <summary>What stands partly outside the view or under one of the screen's areas, in each window.</summary>
    private static List<string> Framing(List<(string name, Vector2 min, Vector2 max)> things, Func<Vector2, float> heightIn,
        Func<Vector2, IReadOnlyList<HudLayout.Area>> areasOf)
    {
        var problems = new List<string>();
        foreach (var window in Windows)
        {
            float height = heightIn(window), width = height * window.X / window.Y;
            float k = Canvas.ScaleFor(window, Canvas.DefaultReferenceResolution);
            var canvas = window / k;
            // World metres to canvas units (y up), the camera centred on the origin as every battle's is.
            float perMetre = window.Y / height / k;
            Vector2 ToCanvas(Vector2 w) => canvas / 2f + w * perMetre;
            var areas = areasOf(canvas);
            foreach (var (name, min, max) in things)
            {
                var inner = (min: min + new Vector2(Slack), max: max - new Vector2(Slack));
                if (inner.min.X < -width / 2f || inner.max.X > width / 2f || inner.min.Y < -height / 2f || inner.max.Y > height / 2f)
                    problems.Add($"{window.X}x{window.Y}: {name} ({Show(min)}..{Show(max)}) is partly outside the view");
                var (cmin, cmax) = (ToCanvas(inner.min), ToCanvas(inner.max));
                foreach (var area in areas)
                    if (area.Overlaps(cmin, cmax)) problems.Add($"{window.X}x{window.Y}: {name} ({Show(min)}..{Show(max)}) stands under the {area.Name}");
            }
        }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_loose_prop_rests_on_something_after_the_settle(int level)
    {
        using var trial = Trial.Open(level)!;
        trial.Wait(10f);
        var figures = new HashSet<GameObject>(trial.Enemies.Select(e => e.GameObject).Append(trial.Player.GameObject));
        var moving = new List<string>();
        foreach (var body in trial.Info.GameObject.GetComponentsInChildren<Rigidbody2D>())
        {
            if (body.BodyType != RigidbodyType2D.Dynamic || InFigure(body.Transform, figures)) continue;
            // A loose body at rest under gravity is held by something; one still moving after 10 s floats or slides.
            if (body.Velocity.Length() > 0.05f || MathF.Abs(body.AngularVelocity) > 0.05f)
                moving.Add($"{body.GameObject.Name} at {Show(body.Position)} moves at {body.Velocity.Length():0.00} m/s");
        }
        Assert.True(moving.Count == 0, $"level {level}:\n" + string.Join("\n", moving));
    }

    private static bool InFigure(Transform t, HashSet<GameObject> figures)
    {
        for (var p = t; p != null; p = p.Parent) if (figures.Contains(p.GameObject)) return true;
        return false;
    }

    private static (string, Vector2, Vector2) Figure(string name, GameObject root)
    {
        // Sensors (an enemy's sight, a trigger zone) are not the thing the player sees.
        var colliders = root.GetComponentsInChildren<Collider2D>().Where(c => !c.IsTrigger).ToList();
        Assert.NotEmpty(colliders);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in colliders)
        {
            min = Vector2.Min(min, c.Bounds.Min);
            max = Vector2.Max(max, c.Bounds.Max);
        }
        return (name, min, max);
    }

    private static string Show(Vector2 v) => $"{v.X:0.0},{v.Y:0.0}";
}
