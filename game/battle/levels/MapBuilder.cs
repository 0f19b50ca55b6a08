using DefaultNamespace;
using Engine;
using Game.Battle.Levels;

namespace Game.Battle;

/// <summary>
/// Builds levels from the level table into the scene. The battle owns the level it gets and destroys it
/// when it loads another or leaves. A level that cannot be built answers none (with an error naming the
/// number) so the battle can fall back instead of failing mid-game.
/// </summary>
public sealed class MapBuilder : Component
{
    /// <summary>The normal level with this number, or none when the table has fewer rows or the level cannot be built.</summary>
    public LevelInfo? BuildLevel(int levelIndex)
    {
        var rows = LevelTable.Rows;
        if (rows == null || rows.Count < levelIndex) return null;
        return Build(levelIndex);
    }

    /// <summary>The level with this id, without the row-count test (the challenge levels 1001 to 1010).</summary>
    public LevelInfo? BuildLevel2(int levelIndex) => Build(levelIndex);

    /// <summary>Builds a level by number without a map builder in the scene (tools, tests, the app's --level).</summary>
    public static LevelInfo? Build(int levelIndex)
    {
        string id = levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = LevelTable.GetRowById(id);
        if (row == null)
        {
            Log.Error($"Level {id} has no row in the level table ({LevelTable.Rows?.Count ?? 0} rows): no level is built");
            return null;
        }
        return Instantiate(row.LevelInfo, row.levelInfo, $"Level {id}");
    }

    /// <summary>Builds a level file; its errors are logged one a line and none is answered.</summary>
    public static LevelInfo? BuildFrom(string resource, string what) => Instantiate(LevelTemplates.For(resource), resource, what);

    private static LevelInfo? Instantiate(Template template, string resource, string what)
    {
        GameObject root;
        try { root = template.Instantiate(); }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) Log.Error(line);
            Log.Error($"{what} could not be built from '{resource}': no level is built");
            return null;
        }
        return root.GetComponent<LevelInfo>();
    }
}
