/*
 * Plays level 12 from a private copy of the content in which that level's file is broken. The
 * content and data folders belong to the test, not to a game, so they outlast the first
 * GameSceneFixture. The file is then restored from the bytes kept in good, and a second game over
 * the same data shows that the stored level survived.
 */
using Code.DataSystem.Level;
using Engine;
using Tests.Support;
using Xunit;

namespace Game.Tests.Battle;

/// <summary>A level file a content update broke: level 1 stands in for it, and the player's stored level never moves.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly TempDataFolder content = new("broken-level-content");
    private readonly TempDataFolder data = new("broken-level-data");
    private string LevelFile => Path.Combine(content.Path, "levels", "level_012.json");
    private readonly byte[] good;

    public BrokenLevelTests()
    {
        // Breaking the level touches only this copy. The good bytes are read before a test body
        // can overwrite the file.
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content.Path);
        good = File.ReadAllBytes(LevelFile);
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, as File.Copy does not create a missing one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), true);
    }

    private GameSceneFixture Start(int? level) => new(level, dataDirectory: data.Path, contentDirectory: content.Path);

    /// <summary>
    /// The three contents are JSON cut off before its end, well-formed JSON with a number as the
    /// name, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": 5 ")]
    [InlineData("{ \"name\": 5 }")]
    [InlineData("")]
    public void A_broken_level_is_played_as_level_1_with_a_toast_and_the_mended_file_opens_at_the_stored_level(string broken)
    {
        File.WriteAllText(LevelFile, broken);
        using (var game = Start(12))
        {
            Assert.Equal(1, game.Manager.currentLevel);
            Assert.Equal(12, LevelDI.GetCurrentLevel());
            Assert.Single(game.Log.Texts, t => t == "Toast: " + Game.Battle.NormalModeManager.LevelNotLoadedToast);
            Assert.Contains(game.Log.At(LogLevel.Error), e => e.Text.Contains("levels/level_012"));

            // Playing on (a skip, as a win would) tries the stored level again rather than storing level 2.
            game.Manager.Skip();
            Assert.Equal(1, game.Manager.currentLevel);
            game.Manager.TryAgain();
            Assert.Equal(12, LevelDI.GetCurrentLevel());
        }

        File.WriteAllBytes(LevelFile, good);
        // No level is passed, so the 12 can only come from the data folder.
        using (var mended = Start(null))
        {
            Assert.Equal(12, mended.Manager.currentLevel);
            Assert.Equal(12, LevelDI.GetCurrentLevel());
            Assert.DoesNotContain(mended.Log.Texts, t => t.StartsWith("Toast: " + Game.Battle.NormalModeManager.LevelNotLoadedToast));
        }
    }
}
