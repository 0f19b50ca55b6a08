using Korvo.DataTableSystem.SoTableSystem;

namespace GameDataTable;

/// <summary>Every gun the game knows, in shop order; "gun 1" is the one each player starts with.</summary>
public sealed class GunTable : SoTableOneId<GunTable, GunRow, string>
{
    public const string Path = "GameDataTable/GunTable";
    /// <summary>The golden bazooka's row: given for the tenth challenge, never sold nor offered.</summary>
    public const string ChallengeReward = "0";

    public override string InstancePath => Path;
    public override string GetRowId(GunRow row) => row.id;
}
