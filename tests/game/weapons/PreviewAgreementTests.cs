/*
 * Compares the path computed for the preview with what happens in the physics world. The first
 * test fires a real bullet and measures its distance from the matching path point after each step;
 * the second puts a wall in the way and checks where the path is cut. Both need the player aimed
 * before the path is simulated, since the path starts from the current pose.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

/// <summary>The dashed preview must show where the bullet really flies: same gravity, same steps, impulse / mass = preview speed.</summary>
public class PreviewAgreementTests
{
    [Theory]
    [InlineData("templates/weapons/BazookaNormal", -0.30f)]    // up and to the right
    [InlineData("templates/weapons/BazookaNormal", -0.45f)]    // almost level
    [InlineData("templates/weapons/BazookaGolden", 0.20f)]     // up and to the left
    [InlineData("templates/weapons/GrenadeNormal", -0.25f)]
    public void A_fired_bullet_follows_the_previewed_path_within_two_centimetres(string weapon, float aimDelta)
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 20f), weapon);
        f.Step();
        player.Aim(aimDelta);
        f.Step();
        var preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        preview.Simulate();
        // Copied because the simulator reuses its list, which may be filled again while the bullet
        // flies.
        var path = preview.simulator.listPosCalculated.ToList();
        // Guards the comparison below: a path of a few points would agree without proving much,
        // and -1 shows that no obstacle cut it.
        Assert.True(path.Count > 40, $"the path has {path.Count} points");
        Assert.Equal(-1, preview.LastHitIndex);

        player.Fire();
        var bullet = player.weaponManager.CurrentWeapon!.listBullet.Single();
        Assert.Equal(path[0], bullet.Transform.Position2D);
        float worst = 0f;
        // Path point k is the position after k physics steps, so the game is stepped exactly once
        // per point.
        for (int k = 1; k < path.Count; k++)
        {
            f.Step();
            worst = MathF.Max(worst, Vector2.Distance(path[k], bullet.Transform.Position2D));
        }
        Assert.True(worst < 0.02f, $"the bullet strayed {worst:F4} m from the preview");
    }

    [Fact]
    public void The_preview_stops_at_the_first_point_touching_the_level()
    {
        using var f = new BattleFixture();
        var player = f.Player(new Vector2(0, 1f));
        var wall = new GameObject("Wall") { Layer = Game.Common.GameLayers.Ground };
        wall.Transform.Position2D = new Vector2(5f, 1f);
        // The near face is at x = 4.5 and the wall reaches from y = -4 to 6, so a level shot from
        // height 1 cannot pass it.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 10f);
        f.Step();
        player.Aim(-0.5f);
        var preview = (ParabolProjectile)player.weaponManager!.weaponPredicatedProjectile!;
        preview.TurnOn(); // shown, as while the finger aims
        f.Step(2);
        var path = preview.simulator.listPosCalculated;
        // The path is trimmed right after the touching point, so the hit index is also the last
        // index.
        Assert.Equal(path.Count - 1, preview.LastHitIndex);
        Assert.InRange(path[^1].X, 4.35f, 4.7f);
        Assert.True(path.Take(path.Count - 1).All(p => p.X < 4.4f));
    }
}
