using Engine;
using Game.Battle.Levels;
using Game.Sandbox;
using Game.Tests.Battle;
using Xunit;

namespace Game.Tests.Sandbox;

public class SandboxButtonsTests
{
    [Fact]
    public void A_gun_appended_to_the_list_leaves_every_button_where_it_was_and_each_shows_the_guns_name_shrunk_to_fit()
    {
        var shipped = Buttons(layout => layout);
        var appended = Buttons(layout => layout with { Weapons = [.. layout.Weapons, "templates/weapons/BazookaNormal"] });

        Assert.Equal(shipped.Count + 1, appended.Count);
        foreach (var (name, (at, label)) in shipped) Assert.Equal(at, appended[name].At);
        // Reset first at the top left, then the guns in the file's order, each to the right of the one before.
        var row = shipped.OrderBy(b => b.Value.At.X).Select(b => b.Key).ToList();
        Assert.Equal(["Reset", .. Enumerable.Range(0, shipped.Count - 1).Select(i => "Gun " + i)], row);
        Assert.Equal(("Bazooka", "Shotgun"), (shipped["Gun 0"].Label.Value, shipped["Gun 3"].Label.Value));
        Assert.All(appended.Values, b => Assert.True(b.Label.ShrinkToFit, $"'{b.Label.Value}' may spill out of its button"));
    }

    /// <summary>The sandbox built from its level file as <paramref name="change"/> leaves it: each button's place and label by name.</summary>
    private static Dictionary<string, (System.Numerics.Vector2 At, Text Label)> Buttons(Func<LevelLayout, LevelLayout> change)
    {
        using var f = new BattleFixture(7);
        var layout = change(LevelFileReader.Load(WeaponsSandbox.LevelResource).Layout!);
        f.Host.Runtime.Scenes.Register(WeaponsSandbox.SceneName, scene => WeaponsSandbox.Build(scene, layout));
        f.Host.Runtime.Scenes.LoadNow(WeaponsSandbox.SceneName);
        var canvas = GameObject.Find("Sandbox Buttons")!;
        return canvas.Transform.Children.Select(t => t.GameObject).Where(g => g.GetComponent<Button>() != null)
            .ToDictionary(g => g.Name, g => (g.GetComponent<Image>()!.RectTransform.AnchoredPosition, g.GetComponentInChildren<Text>()!));
    }
}
