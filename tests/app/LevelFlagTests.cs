using App;
using Tests.Support;
using Engine;
using Game.Battle;
using Korvo.SaveUltraSystem;
using Xunit;

namespace App.Tests;

public class LevelFlagTests
{
    [Theory]
    [InlineData("3", 3, 3)]
    [InlineData("99", 99, 1)] // above 40 a level plays a replayed layout, with one bullet from level 61
    public void Level_flag_opens_the_game_at_that_level(string number, int level, int bullets)
    {
        using var data = new TempDataFolder("app-tests");
        var host = TestHost.NewHost(dataDirectory: data.Path, seed: 1);
        // The store is process-wide: a program run by an earlier test may have quit with its boot's login in
        // flight, whose finish was queued to that run's main thread and never comes. Start logged out, with it given up.
        SaveUltra.ResetForTests();
        using var cap = Log.Capture();
        try
        {
            string first = ShooterScenes.Register(host.Runtime, new[] { "--level", number });
            // The program boots through the loading scene, which then opens the game.
            Assert.Equal(Game.Boot.BootScene.SceneName, first);
            host.Runtime.Scenes.LoadNow(GameScene.SceneName);
            host.Step(5);
            var players = host.Runtime.Scenes.Active.AllObjects().Select(g => g.GetComponent<CharacterController>()).Where(c => c != null).ToList();
            Assert.Single(players);
            var manager = host.Runtime.Scenes.Active.AllObjects().Select(g => g.GetComponent<NormalModeManager>()).Single(m => m != null)!;
            Assert.Equal((level, bullets), (manager.currentLevel, manager.numBerBullet));
            Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        }
    }

    [Fact]
    public void A_bare_level_still_falls_back_to_level_one_when_the_table_lacks_the_number()
    {
        var host = TestHost.Headless("app-tests", seed: 1);
        using var cap = Log.Capture();
        ShooterScenes.Register(host.Runtime, new[] { "--level", "99" });
        host.Runtime.Scenes.LoadNow(SceneSetup.Level);
        host.Step(5);
        var players = host.Runtime.Scenes.Active.AllObjects().Select(g => g.GetComponent<CharacterController>()).Where(c => c != null).ToList();
        Assert.Single(players);
        Assert.True(cap.ContainsPart("Level 99 could not be built; opening level 1 instead"));
    }
}
