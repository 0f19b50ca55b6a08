/*
 * Checks that a faulty sandbox level is refused with errors that say where the fault is. Level
 * texts are put together from valid fragments plus one or more wrong fields and given to
 * LevelFileReader. If the reader returns a layout, WeaponsSandbox.Build has to find the fault
 * instead, so one test covers both stages.
 */
using Engine;
using Game.Battle.Levels;
using Game.Tests.Battle;
using Game.Sandbox;
using Xunit;

namespace Game.Tests.Sandbox;

public class SandboxContentTests
{
    private const string Resource = "levels/test";
    /// <summary>
    /// A valid player and enemy, so that the field under test is the one thing wrong.
    /// </summary>
    private const string Rest = "\"player\": { \"at\": [-6, -4] }, \"enemies\": [{ \"kind\": \"gunner\", \"at\": [5, -4] }]";
    private const string Gun = "\"weapons\": [\"templates/weapons/BazookaNormal\"]";
    /// <summary>
    /// Left without a closing brace so that a row can add its points, material or anchor.
    /// </summary>
    private const string Triangle = "\"kind\": \"destructible\", \"at\": [0, 0], \"shape\": \"polygon\"";

    /// <summary>
    /// Points on one line, such as (0,0), (1,1), (2,2), enclose no area. The wall at x = 5 with
    /// width 1 is well away from the triangle, which ends at x = 1. The last row leaves out the
    /// weapons altogether.
    /// </summary>
    [Theory]
    [InlineData("\"objects\": [{ \"kind\": \"crat\", \"at\": [0, 0] }], " + Gun, "objects[0].kind")]
    [InlineData("\"weapons\": [\"templates/weapons/NoSuchGun\"]", "templates/weapons/NoSuchGun")]
    [InlineData("\"objects\": [{ " + Triangle + ", \"material\": \"lava\", \"points\": [[0, 0], [1, 0], [0, 1]] }], " + Gun, "objects[0].material")]
    [InlineData("\"objects\": [{ " + Triangle + ", \"points\": [[0, 0], [1, 0]] }], " + Gun, "objects[0].points")]
    [InlineData("\"objects\": [{ " + Triangle + ", \"points\": [[0, 0], [1], [0, 1]] }], " + Gun, "objects[0].points[1]")]
    [InlineData("\"objects\": [{ " + Triangle + ", \"points\": [[0, 0], [1, 1], [2, 2]] }], " + Gun, "the polygon has no area")]
    [InlineData("\"objects\": [{ \"kind\": \"wall\", \"at\": [0, 0], \"size\": [1, 1], \"material\": \"glass\" }], " + Gun, "objects[0].material")]
    [InlineData("\"objects\": [{ " + Triangle + ", \"anchor\": \"Nowhere\", \"points\": [[0, 0], [1, 0], [0, 1]] }], " + Gun, "objects[0].anchor")]
    [InlineData("\"objects\": [{ \"kind\": \"wall\", \"name\": \"Wall\", \"at\": [5, 0], \"size\": [1, 1] }, { " + Triangle + ", \"anchor\": \"Wall\", \"points\": [[0, 0], [1, 0], [0, 1]] }], " + Gun, "must touch its anchor")]
    [InlineData("\"objects\": []", "weapons")]
    public void A_wrong_field_is_an_error_naming_the_level_and_the_field(string fields, string named)
    {
        using var f = new BattleFixture();
        var read = LevelFileReader.Parse("{ " + fields + ", " + Rest + " }", Resource);
        // A layout means that reading found nothing, and then building must throw; otherwise the
        // reader's own errors are used.
        var errors = read.Layout is { } layout
            ? Assert.Throws<ContentException>(() => WeaponsSandbox.Build(f.Host.Runtime.Scenes.Active, layout)).Errors
            : read.Errors;
        var line = Assert.Single(errors, e => e.Contains(named, StringComparison.Ordinal));
        // An error about a missing template names the template's path, so the level name is not
        // required there.
        if (!named.StartsWith("templates/", StringComparison.Ordinal)) Assert.Contains(Resource, line);
    }

    [Fact]
    public void Every_wrong_field_of_the_arena_is_reported_at_once()
    {
        var read = LevelFileReader.Parse("{ \"objects\": [{ " + Triangle + ", \"material\": \"lava\", \"points\": [[0, 0], [1, 0], [0, 1]] },"
            + " { \"kind\": \"wall\", \"at\": [3, 3], \"size\": [1, 1], \"material\": \"glass\" },"
            + " { " + Triangle + ", \"anchor\": \"Nowhere\", \"points\": [[-3, 0], [-2, 0], [-3, 1]] }], \"weapons\": [\"\"], " + Rest + " }", Resource);
        Assert.False(read.Ok);
        // Splitting at single quotes puts the level name at index 1 and the field at index 3, so
        // this relies on the wording of the errors. Their order is checked as well: objects by
        // index, then weapons.
        Assert.Equal(new[] { "objects[0].material", "objects[1].material", "objects[2].anchor", "weapons[0]" },
            read.Errors.Select(e => e.Split('\'')[3]));
    }
}
