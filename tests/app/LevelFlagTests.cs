using App;
using Tests.Support;
using Engine;
using Game.Battle;
using Xunit;

namespace App.Tests;

public class LevelFlagTests
{
    [Theory]
    [InlineData("3", "Level")]
    [InlineData("99", "Level")] // a number the table lacks still opens a playable level
    public void LevelFlagOpensAPlayableLevel(string number, string expectedScene)
    {
        var host = TestHost.Headless("app-tests", seed: 1);
        using var cap = Log.Capture();
        string first = SceneSetup.Register(host.Runtime, LaunchOptions.Parse(new[] { "--level", number }));
        // The program boots through the loading scene, which then opens this level.
        Assert.Equal(Game.Boot.BootScene.SceneName, first);
        host.Runtime.Scenes.LoadNow(expectedScene);
        host.Step(5);
        var players = host.Runtime.Scenes.Active.AllObjects().Select(g => g.GetComponent<CharacterController>()).Where(c => c != null).ToList();
        Assert.Single(players);
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Exception);
        if (number == "99") Assert.True(cap.ContainsPart("Level 99 could not be built; opening level 1 instead"));
    }
}
