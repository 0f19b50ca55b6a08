/*
 * Feeds recorded pointer input to a freshly built weapons sandbox and checks the state of the
 * world afterwards. A test makes its own SandboxReplay, takes shapes, enemies and props from
 * Built, runs frames, and then reads those same objects again. The number given to Play is a total
 * since the scene was built, not an addition, and Fixture.Step and Click do not advance that
 * count. A press of Reset makes Built point to a new arena, so anything needed from the old one
 * must be held before the click.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Sandbox;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Sandbox;

/// <summary>The sandbox played through its replay files, the pointer events a player's hand would make.</summary>
public class SandboxPlayTests
{
    // Level order: enemies (gunner on the mound, grenadier on the shelf, gunner on the high ledge), shapes (ground, shelf).
    private const int MoundGunner = 0, Grenadier = 1, HighGunner = 2;

    [Fact]
    public void Ground_and_shelf_are_drawn_as_their_colliders_and_the_props_rest_where_they_stand()
    {
        using var r = new SandboxReplay();
        // The props need time to settle before their height and speed mean anything.
        r.Fixture.Step(100);
        var s = r.Built;
        Assert.Equal(new[] { "Ground", "Dirt Ledge" }, s.Shapes.Select(x => x.Name));
        foreach (var shape in s.Shapes)
        {
            var look = shape.GetComponent<DestructibleShapeLook>();
            Assert.True(look?.Texture != null, $"{shape.Name} has no textured look");
            var drawn = shape.GetComponent<ShapeRenderer>()!;
            Assert.True(drawn.Fill.Indices.Length > 0);
            // Equal index counts mean the look draws as many triangles as the collider has; the
            // vertices themselves are not compared.
            Assert.Equal(shape.Mesh.Indices.Length, drawn.Fill.Indices.Length);
        }
        // The ground's top is at -4, so a point at -5 lies inside it and has to find the ground's
        // own collider.
        Assert.Same(s.Shapes[0].Collider, Physics2D.OverlapPoint(new Vector2(0, -5)));
        var barrels = s.Props.Where(p => p.GetComponent<Barrel>() != null).ToList();
        Assert.Equal(2, barrels.Count);
        foreach (var b in barrels)
        {
            // A barrel (0.95 m tall) stands on the ground's top at -4 and stays there.
            Assert.Equal(-4f + 0.475f, b.Transform.Position2D.Y, 1);
            // The height above is compared to one decimal only, which a slow creep could pass, so
            // the speed is checked as well.
            Assert.True(b.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.05f, $"{b.Name} still moves");
        }
        Assert.Single(s.Props, p => p.GetComponent<Trampoline>() != null);
        Assert.True(s.Player.IsAlive);
        Assert.All(s.Enemies, e => Assert.True(e.IsAlive));
    }

    [Fact]
    public void A_rocket_into_the_ground_beside_the_gunner_opens_a_scorched_hole_and_throws_him()
    {
        // The capture has to start before the replay, because the ragdoll message is logged while
        // the frames run.
        using var log = Log.Capture();
        using var r = new SandboxReplay();
        var ground = r.Built.Shapes[0];
        // The number is kept, not just the shape: the shot cuts this same object, and its Area is
        // then read again for the loss.
        float area = ground.Area;
        var gunner = r.Built.Enemies[MoundGunner];

        r.Play("sandbox-rocket-ground", 150);

        Assert.True(ground.Area < area - 1.5f, $"the ground lost only {area - ground.Area} m²");
        var rim = ground.GetComponent<ScorchRim>();
        Assert.True(rim is { HoleCount: 1 } && rim.Area > 0, "the hole has a burnt rim");
        Assert.False(gunner.IsAlive);
        Assert.True(log.ContainsPart("add force to ragdoll"));
        Assert.Empty(log.At(LogLevel.Exception));
        // The hole is where the rocket landed, left of the gunner's feet on the mound.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.3f, -3.8f), 1 << GameLayers.Ground));
    }

    [Fact]
    public void A_rocket_at_a_barrel_sets_off_both_and_the_blast_throws_the_grenadier_off_the_shelf()
    {
        using var r = new SandboxReplay();
        // The components are collected before the shot because the blast destroys them; the list
        // still lets their flags be read afterwards.
        var barrels = r.Built.Props.Select(p => p.GetComponent<Barrel>()).OfType<Barrel>().ToList();

        r.Play("sandbox-rocket-barrel", 150);

        Assert.All(barrels, b => Assert.True(b.explosioned && b.IsDestroyed));
        Assert.False(r.Built.Enemies[Grenadier].IsAlive);
        Assert.True(r.Built.Enemies[MoundGunner].IsAlive, "the gunner stands beyond the barrels' reach");
        // Each barrel's blast cut the ground beneath it (and the rocket's own, at the barrel's side, may have too).
        Assert.True(r.Built.Shapes[0].GetComponent<ScorchRim>()!.HoleCount >= 2);
    }

    [Theory]
    [InlineData("sandbox-grenade", typeof(GrenadeNormal), 280, MoundGunner)]
    [InlineData("sandbox-shotgun", typeof(ShotGunNormal), 160, HighGunner)]
    public void A_click_on_a_gun_button_changes_the_gun_without_firing_and_its_shot_kills(string replay, Type gun, int frames, int target)
    {
        using var r = new SandboxReplay();
        r.Play(replay, 20);
        Assert.IsType(gun, r.Built.Player.weaponManager!.CurrentWeapon);
        // The press on the button must only switch guns. By frame 20 the new gun is in hand and
        // the fire event has not been raised.
        Assert.Equal(0, r.Shots);

        // Continues the same file rather than starting it over: events before frame 20 are
        // skipped, so the grenade case runs 260 more frames to reach 280.
        r.Play(replay, frames);

        Assert.Equal(1, r.Shots);
        Assert.False(r.Built.Enemies[target].IsAlive, $"{replay} left enemy {target} standing");
    }

    [Fact]
    public void A_rocket_at_the_grenadier_splits_the_shelf_and_the_loose_end_falls_drawn()
    {
        using var r = new SandboxReplay();
        var shelf = r.Built.Shapes[1];

        r.Play("sandbox-rocket-shelf", 220);

        Assert.False(r.Built.Enemies[Grenadier].IsAlive);
        // The loose end is a shape of its own, found by its name, here "Dirt Ledge chunk"; Single
        // also fails if the shelf broke into several such chunks.
        var chunk = Assert.Single(DestructibleShapes.All, d => d.Name == shelf.Name + " chunk");
        Assert.NotNull(chunk.GetComponent<DestructibleShapeLook>());
        Assert.True(chunk.Transform.Position2D.Y < -1.5f, "the loose end fell");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_Reset_button_is_rung_once_the_player_is_knocked_dead_or_every_enemy_is_down(bool playerDies)
    {
        using var r = new SandboxReplay();
        var cue = r.Built.Level.GameObject.GetComponentInChildren<SandboxResetCue>()!;
        r.Fixture.Step(3);
        Assert.False(cue.Shown);
        // Taken while the cue is still hidden, to show at the end that the outline colour has
        // changed.
        var idle = cue.button!.OutlineColor;

        if (playerDies) r.Built.Player.TakeDamage();
        else foreach (var e in r.Built.Enemies.Take(2)) e.TakeDamage();
        r.Fixture.Step(1);
        // One assertion serves both cases: the player's death shows the cue at once, while two
        // enemies down out of three must leave it hidden.
        Assert.Equal(playerDies, cue.Shown);
        if (!playerDies)
        {
            r.Built.Enemies[2].TakeDamage();
            r.Fixture.Step(1);
            Assert.True(cue.Shown);
        }
        Assert.NotEqual(idle, cue.button.OutlineColor);
    }

    [Fact]
    public void Reset_builds_a_fresh_arena_after_the_shots()
    {
        using var r = new SandboxReplay();
        r.Play("sandbox-rocket-ground", 150);
        var old = r.Built;
        float freshArea = old.Shapes[0].Area;

        // The Reset button sits at the top left of the 1280x720 window.
        r.Click(new Vector2(20 + SandboxButtons.ButtonSize.X / 2, 20 + SandboxButtons.ButtonSize.Y / 2));
        // Click itself steps the host three times; these two frames more leave room for the scene
        // to load again.
        r.Fixture.Step(2);

        Assert.NotSame(old, r.Built);
        Assert.True(old.Player.IsDestroyed);
        Assert.All(r.Built.Enemies, e => Assert.True(e.IsAlive));
        // Two is the new ground and the new shelf alone, so the old arena's shapes have left the
        // shared list.
        Assert.Equal(2, DestructibleShapes.All.Count);
        Assert.Null(r.Built.Shapes[0].GetComponent<ScorchRim>());
        // A shot still aims and fires in the new arena.
        int fired = r.Shots;
        // Shots keeps counting over builds, since every build registers the listener on its own
        // event bus, hence the comparison with the count just before.
        r.Built.Player.Fire();
        Assert.Equal(fired + 1, r.Shots);
    }
}
