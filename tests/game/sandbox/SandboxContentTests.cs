using Engine;
using Game.Tests.Battle;
using Game.Sandbox;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Sandbox;

public class SandboxContentTests
{
    private const string Resource = "levels/test";
    private const string Rest = "\"player\": { \"template\": \"templates/combatants/Player\" }, \"weapons\": [\"templates/weapons/BazookaNormal\"]";

    [Theory]
    [InlineData("\"props\": [{ \"kind\": \"crate\" }]", "props[0].kind")]
    [InlineData("\"props\": [{ \"kind\": \"barrel\", \"template\": \"NoSuchBarrel\" }]", "templates/props/NoSuchBarrel")]
    [InlineData("\"shapes\": [{ \"look\": \"lava\", \"points\": [[0, 0], [1, 0], [0, 1]] }]", "shapes[0].look")]
    [InlineData("\"shapes\": [{ \"points\": [[0, 0], [1, 0]] }]", "shapes[0].points")]
    [InlineData("\"shapes\": [{ \"points\": [[0, 0], [1], [0, 1]] }]", "shapes[0].points[1]")]
    [InlineData("\"shapes\": [{ \"points\": [[0, 0], [1, 1], [2, 2]] }]", "must enclose an area")]
    [InlineData("\"blocks\": [{ \"look\": \"glass\" }]", "blocks[0].look")]
    [InlineData("\"shapes\": [{ \"anchor\": \"Nowhere\", \"points\": [[0, 0], [1, 0], [0, 1]] }]", "shapes[0].anchor")]
    [InlineData("\"blocks\": [{ \"name\": \"Wall\", \"center\": [5, 0] }], \"shapes\": [{ \"anchor\": \"Wall\", \"points\": [[0, 0], [1, 0], [0, 1]] }]", "must touch its anchor")]
    public void A_wrong_field_is_an_error_naming_the_level_and_the_field(string fields, string named)
    {
        using var f = new BattleFixture();
        var p = ContentParams.Parse<SandboxLevelParams>("{ " + fields + ", " + Rest + " }", Resource);
        var e = Assert.Throws<ContentException>(() => WeaponsSandbox.Build(f.Host.Runtime.Scenes.Active, p, Resource));
        Assert.Contains(named, e.Message);
        if (!named.StartsWith("templates/", StringComparison.Ordinal)) Assert.Contains(Resource, e.Message);
    }
}
