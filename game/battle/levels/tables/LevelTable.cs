using Korvo.DataTableSystem.SoTableSystem;

namespace DefaultNamespace;

/// <summary>The normal levels "1" to "40" and the challenge levels "1001" to "1010", in authoring order.</summary>
public sealed class LevelTable : SoTableOneId<LevelTable, LevelRow, string>
{
    public const string Path = "GameDataTable/LevelTable";

    public override string InstancePath => Path;
    public override string GetRowId(LevelRow row) => row.id;
}
