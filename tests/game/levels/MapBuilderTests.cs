/*
 * Builds levels inside a headless host and checks both the result and the log.
 * MapBuilder.BuildLevel goes from a level number through its LevelTable row to a layout, BuildFrom
 * takes the layout's resource name directly, and LevelScene.Build adds the camera and the rest of
 * the scene. Failure is answered with null, so the tests read the log to learn why. The host has
 * to exist before objects are created, and log capture has to start before the call it observes.
 */
using DefaultNamespace;
using Tests.Support;
using Engine;
using Game.Battle;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>Building levels from the shipped table, and what the builder answers when it cannot.</summary>
public class MapBuilderTests
{
    /// <summary>
    /// Starts the host first, because the builder's GameObject is created in the runtime that the
    /// host sets up.
    /// </summary>
    private static (HeadlessHost Host, MapBuilder Builder) Scene()
    {
        var host = TestHost.Headless("levels-tests");
        var builder = new GameObject("Map Builder").AddComponent<MapBuilder>();
        return (host, builder);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 3)]
    [InlineData(9, 2)]
    [InlineData(40, 1)]
    public void A_level_of_the_table_is_built_with_its_player_and_every_enemy(int level, int enemies)
    {
        var (host, builder) = Scene();
        var info = builder.BuildLevel(level);
        Assert.NotNull(info);
        Assert.NotNull(info!.player);
        Assert.True(info.player!.IsAlive);
        Assert.Equal(enemies, info.listEnemy.Count);
        // Ties the built level to the resource named by its own row, so building some other level
        // with the same number of enemies would not pass.
        Assert.Equal(LevelTable.GetRowById(level.ToString())!.levelInfo, info.resource);
        host.Step();
    }

    /// <summary>
    /// With 50 rows this asks for level 51. Running past the end is an expected case, so no error
    /// may be logged; entries below that level are allowed.
    /// </summary>
    [Fact]
    public void BuildLevel_beyond_the_row_count_answers_none_quietly()
    {
        var (_, builder) = Scene();
        using var log = Log.Capture();
        Assert.Null(builder.BuildLevel(LevelTable.Rows!.Count + 1));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// These numbers pass the row-count test, unlike the one above, and fail only at the row
    /// lookup, which must log an error with the number.
    /// </summary>
    [Theory]
    [InlineData(45)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_number_the_table_lacks_answers_none_and_names_the_number(int level)
    {
        // 45 passes the row-count test (50 rows) but no row has that id.
        var (_, builder) = Scene();
        using var log = Log.Capture();
        Assert.Null(builder.BuildLevel(level));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"Level {level} has no row"));
    }

    /// <summary>
    /// Challenge ids start at 1001, far above the 50 rows, so BuildLevel's count test turns them
    /// away while BuildLevel2 finds the row by its id.
    /// </summary>
    [Fact]
    public void The_challenge_levels_build_without_the_count_test()
    {
        var (_, builder) = Scene();
        var info = builder.BuildLevel2(1001);
        Assert.NotNull(info);
        Assert.Null(builder.BuildLevel(1001));
    }

    [Fact]
    public void A_broken_level_file_answers_none_with_every_error_logged_and_leaves_nothing_half_built()
    {
        var (host, _) = Scene();
        var dir = Path.Combine(host.Runtime.Resources.Root, "levels");
        // The file goes into the host's real levels folder, so a random suffix avoids clashes with
        // shipped files or another run, and the finally block deletes it even when an assertion
        // fails.
        string name = "test_broken_" + Guid.NewGuid().ToString("N")[..6];
        File.WriteAllText(Path.Combine(dir, name + ".json"), """{"player":{"at":[0,0]},"enemies":[{"kind":"ninja","at":[1,0]}],"objects":[{"kind":"barel","at":[0,0]}]}""");
        try
        {
            using var log = Log.Capture();
            // Counted just before the build: the same number of root objects afterwards shows that
            // the refused level left none behind.
            int before = host.Runtime.Scenes.Active.RootObjects.Count;
            Assert.Null(MapBuilder.BuildFrom("levels/" + name, "Level test"));
            Assert.Equal(before, host.Runtime.Scenes.Active.RootObjects.Count);
            Assert.Contains(log.Entries, e => e.Text.Contains("'enemies[0].kind'"));
            Assert.Contains(log.Entries, e => e.Text.Contains("'objects[0].kind'"));
            Assert.Contains(log.Entries, e => e.Text == $"Level test could not be built from 'levels/{name}': no level is built");
        }
        finally { File.Delete(Path.Combine(dir, name + ".json")); }
    }

    [Fact]
    public void A_missing_level_file_answers_none_naming_the_file()
    {
        // Called only for the host it starts; BuildFrom is static and needs no builder.
        Scene();
        using var log = Log.Capture();
        Assert.Null(MapBuilder.BuildFrom("levels/no_such_level", "Level 77"));
        Assert.Contains(log.Entries, e => e.Text.Contains("'levels/no_such_level' was not found"));
    }
}

/// <summary>
/// Covers LevelScene.Build, which puts a whole playable scene together from a level number; it is
/// static, so each test only has to start a host first.
/// </summary>
public class LevelSceneTests
{
    [Fact]
    public void A_level_scene_has_the_camera_at_10_m_with_the_zoom_the_input_and_the_gun_in_hand()
    {
        var host = TestHost.Headless("levels-tests");
        var info = LevelScene.Build(3);
        Assert.NotNull(info);
        var cam = Camera.Main!;
        Assert.Equal(-10f, cam.Transform.Position.Z);
        Assert.NotNull(CameraControllerCS.Instance);
        // The zoom starts at 10 degrees and must have reached 60, to one decimal, after the 120
        // steps below. Player and enemies must also live through those steps.
        Assert.Equal(10f, cam.FieldOfView);
        Assert.NotNull(info!.player!.weaponManager!.CurrentWeapon);
        Assert.Equal(info.look!.SkyTop, cam.SkyTopColor);
        host.Step(120);
        Assert.Equal(60f, cam.FieldOfView, 1);
        Assert.True(info.player.IsAlive);
        Assert.All(info.listEnemy, e => Assert.True(e.IsAlive));
    }

    /// <summary>
    /// 999 lies in the gap between the last normal level, 40, and the first challenge, 1001.
    /// </summary>
    [Fact]
    public void A_level_the_table_lacks_builds_nothing_and_says_so()
    {
        _ = TestHost.Headless("levels-tests");
        using var log = Log.Capture();
        Assert.Null(LevelScene.Build(999));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Level 999"));
    }

    [Fact]
    public void The_editor_ad_condition_always_allows_an_interstitial()
    {
        _ = TestHost.Headless("levels-tests");
        Assert.True(new GameObject("Ads").AddComponent<ConditionShowInEditor>().CanCallShowInterstitial());
    }
}
