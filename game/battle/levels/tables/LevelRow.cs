using Engine;
using Game.Battle.Levels;

namespace DefaultNamespace;

/// <summary>One normal or challenge level: its number as text, its layout and the coins a win pays.</summary>
public sealed class LevelRow
{
    /// <summary>The level number in decimal digits without leading zeros ("1", "1001").</summary>
    public string id = "";
    /// <summary>Resource name of the level layout file ("levels/level_001").</summary>
    public string levelInfo = "";
    public int money;

    private Template? template;

    public string Id => id;
    /// <summary>The layout template the level builder instantiates; it reads and checks its file when it is built.</summary>
    public Template LevelInfo => template ??= LevelTemplates.For(levelInfo);
    public int Money => money;

    public override string ToString() => $"level {id} ({levelInfo}, {money} coins)";
}
